using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Design;

/// <summary>A board being drawn: one cell description and an ice flag per cell, turned into level tiles at the end.</summary>
internal sealed class BoardSketch
{
    private readonly LevelTile[] cells;
    private readonly bool[] ice;

    public BoardSketch(int width, int height)
    {
        Width = width;
        Height = height;
        cells = new LevelTile[width * height];
        ice = new bool[width * height];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new BlockTile { type = BlockType.RandomBlock };
        }
    }

    public int Width { get; }

    public int Height { get; }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public BlockType? BlockAt(int x, int y) => cells[x + (y * Width)] is BlockTile b ? b.type : null;

    public bool IsHole(int x, int y) => BlockAt(x, y) == BlockType.Empty;

    /// <summary>A plain random block: free for an obstacle, a booster or ice.</summary>
    public bool IsFree(int x, int y) => Inside(x, y) && BlockAt(x, y) == BlockType.RandomBlock;

    public bool HasIce(int x, int y) => ice[x + (y * Width)];

    public void SetBlock(int x, int y, BlockType type)
    {
        cells[x + (y * Width)] = new BlockTile { type = type };
        if (type is BlockType.Empty or BlockType.Collectable)
        {
            // Ice over a hole could never break, and boosters never reach a collectable's cell.
            ice[x + (y * Width)] = false;
        }
    }

    public void SetBooster(int x, int y, BoosterType type) => cells[x + (y * Width)] = new BoosterTile { type = type };

    public void SetIce(int x, int y)
    {
        if (BlockAt(x, y) is not (BlockType.Empty or BlockType.Collectable))
        {
            ice[x + (y * Width)] = true;
        }
    }

    public void ClearIce(int x, int y) => ice[x + (y * Width)] = false;

    /// <summary>Sets a cell and its mirror image across the board's vertical axis.</summary>
    public void Mirror(int x, int y, Action<int, int> set)
    {
        set(x, y);
        if (Width - 1 - x != x)
        {
            set(Width - 1 - x, y);
        }
    }

    public int Count(Func<int, int, bool> predicate)
    {
        var n = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                n += predicate(x, y) ? 1 : 0;
            }
        }

        return n;
    }

    public int CountBlocks(BlockType type) => Count((x, y) => BlockAt(x, y) == type);

    public int IceCount => Count(HasIce);

    public List<LevelTile> ToTiles()
    {
        var list = new List<LevelTile>(cells.Length);
        for (var i = 0; i < cells.Length; i++)
        {
            var blocker = ice[i] ? BlockerType.Ice : BlockerType.None;
            list.Add(cells[i] switch
            {
                BlockTile b => new BlockTile { type = b.type, blockerType = blocker },
                BoosterTile b => new BoosterTile { type = b.type, blockerType = blocker },
                _ => throw new InvalidOperationException("unknown cell"),
            });
        }

        return list;
    }
}
