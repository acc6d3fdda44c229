using Quobbin.Game.Common;
using Quobbin.Platform;

namespace Quobbin.LevelDesigner.Design;

/// <summary>Board outlines with holes, ice layouts and obstacle placements; all symmetric about the vertical axis.</summary>
internal static class BoardPatterns
{
    public const int SHAPE_COUNT = 9;
    public const int ICE_PATTERN_COUNT = 8;

    /// <summary>Cuts holes into the board: shape 0 is the full rectangle.</summary>
    public static void CutShape(BoardSketch b, int shape)
    {
        var (w, h) = (b.Width, b.Height);
        void Hole(int x, int y) => b.Mirror(x, y, (mx, my) => b.SetBlock(mx, my, BlockType.Empty));
        switch (shape)
        {
            case 1: // cut corners
                Hole(0, 0);
                Hole(0, h - 1);
                if (w >= 7)
                {
                    Hole(1, 0);
                    Hole(0, 1);
                }

                break;
            case 2: // diamond-ish: the corners go in steps
                for (var y = 0; y < 2; y++)
                {
                    for (var x = 0; x < 2 - y; x++)
                    {
                        Hole(x, y);
                        Hole(x, h - 1 - y);
                    }
                }

                break;
            case 3: // a hole in the middle
                for (var y = (h / 2) - 1; y <= h / 2; y++)
                {
                    Hole((w - 1) / 2, y);
                }

                break;
            case 4: // two pillars
                for (var y = (h / 2) - 1; y <= h / 2; y++)
                {
                    Hole(1, y);
                }

                break;
            case 5: // hourglass: the sides come in at the waist
                for (var y = (h / 2) - 1; y <= (h / 2) + (h % 2); y++)
                {
                    Hole(0, y);
                }

                break;
            case 6: // battlements along the top
                for (var x = 0; x < w / 2; x += 2)
                {
                    Hole(x, 0);
                }

                break;
            case 7: // an arch at the bottom
                Hole(w / 2, h - 1);
                Hole((w - 1) / 2, h - 1);
                Hole(w / 2, h - 2);
                break;
            case 8: // windows
                Hole(Math.Min(2, (w / 2) - 1), h / 3);
                Hole(Math.Min(2, (w / 2) - 1), (2 * h) / 3);
                break;
        }
    }

    /// <summary>Lays ice in one of the layouts, over plain cells and starting boosters only.</summary>
    public static void LayIce(BoardSketch b, int pattern, int rows)
    {
        var (w, h) = (b.Width, b.Height);
        void Ice(int x, int y)
        {
            if (b.Inside(x, y) && b.BlockAt(x, y) is null or BlockType.RandomBlock)
            {
                b.Mirror(x, y, b.SetIce);
            }
        }

        switch (pattern)
        {
            case 0: // bottom rows
                for (var y = h - rows; y < h; y++)
                {
                    for (var x = 0; x < w; x++)
                    {
                        Ice(x, y);
                    }
                }

                break;
            case 1: // a checker over the lower half
                for (var y = h / 2; y < h; y++)
                {
                    for (var x = (y + 1) % 2; x < w; x += 2)
                    {
                        Ice(x, y);
                    }
                }

                break;
            case 2: // a frame
                for (var x = 0; x < w; x++)
                {
                    Ice(x, h - 1);
                    if (rows > 2)
                    {
                        Ice(x, 0);
                    }
                }

                for (var y = 1; y < h - 1; y++)
                {
                    Ice(0, y);
                }

                break;
            case 3: // 2 x 2 squares
                foreach (var y in new[] { 1, h - 3 })
                {
                    Ice(1, y);
                    Ice(2, y);
                    Ice(1, y + 1);
                    Ice(2, y + 1);
                }

                break;
            case 4: // a cross of diagonals
                for (var i = 0; i < Math.Min(w, h); i++)
                {
                    Ice(i, i + ((h - Math.Min(w, h)) / 2));
                }

                break;
            case 5: // a block in the middle
                for (var y = (h / 2) - (rows / 2); y < (h / 2) + ((rows + 1) / 2); y++)
                {
                    for (var x = 1; x < w - 1; x++)
                    {
                        Ice(x, y);
                    }
                }

                break;
            case 6: // a band near the top
                for (var y = 1; y < 1 + Math.Min(rows, 2); y++)
                {
                    for (var x = 0; x < w; x++)
                    {
                        Ice(x, y);
                    }
                }

                break;
            default: // two columns
                for (var y = h / 3; y < h; y++)
                {
                    Ice(1, y);
                    if (rows > 2)
                    {
                        Ice(w / 2, y);
                    }
                }

                break;
        }
    }

    /// <summary>Melts some of the ice, in mirrored pairs, keeping about <paramref name="keep"/> of it.</summary>
    public static void ThinIce(BoardSketch b, RandomSource rng, float keep)
    {
        for (var y = 0; y < b.Height; y++)
        {
            for (var x = 0; x < (b.Width + 1) / 2; x++)
            {
                if (b.HasIce(x, y) && rng.Value > keep)
                {
                    b.Mirror(x, y, b.ClearIce);
                }
            }
        }
    }

    /// <summary>Melts ice, in mirrored pairs, until at most <paramref name="share"/> of the board is iced.</summary>
    public static void CapIce(BoardSketch b, RandomSource rng, float share)
    {
        var most = (int)(b.Count((x, y) => !b.IsHole(x, y)) * share);
        for (var tries = 0; tries < 500 && b.IceCount > most; tries++)
        {
            var (x, y) = (rng.Range(0, b.Width), rng.Range(0, b.Height));
            if (b.HasIce(x, y))
            {
                b.Mirror(x, y, b.ClearIce);
            }
        }
    }

    /// <summary>Stones along the bottom (every other cell) or, for harder boards, a broken wall across the lower third.</summary>
    public static void PlaceStones(BoardSketch b, RandomSource rng, int count, bool wall)
    {
        // Row after row from the bottom (or from the wall) until there are enough.
        var start = wall ? b.Height - 1 - (b.Height / 3) : b.Height - 1;
        for (var y = start; y > b.Height / 3 && b.CountBlocks(BlockType.Stone) < count; y -= 2)
        {
            for (var x = rng.Range(0, 2); x < (b.Width + 1) / 2 && b.CountBlocks(BlockType.Stone) < count; x += 2)
            {
                if (b.IsFree(x, y))
                {
                    b.Mirror(x, y, (mx, my) => b.SetBlock(mx, my, BlockType.Stone));
                }
            }
        }
    }

    /// <summary>Balls scattered over the upper and middle rows.</summary>
    public static void PlaceBalls(BoardSketch b, RandomSource rng, int count)
    {
        // More than a fifth of the board in balls leaves too few blocks to match beside them.
        count = Math.Min(count, b.Width * b.Height / 5);
        for (var tries = 0; tries < 200 && b.CountBlocks(BlockType.Ball) < count; tries++)
        {
            var x = rng.Range(0, (b.Width + 1) / 2);
            var y = rng.Range(1, b.Height - 2);
            if (b.IsFree(x, y) && !b.HasIce(x, y))
            {
                b.Mirror(x, y, (mx, my) => b.SetBlock(mx, my, BlockType.Ball));
            }
        }
    }

    /// <summary>Collectables in the top row, in columns without a stone (a stone would hold them up).</summary>
    public static void PlaceCollectables(BoardSketch b, RandomSource rng, int count)
    {
        for (var tries = 0; tries < 200 && b.CountBlocks(BlockType.Collectable) < count; tries++)
        {
            // Not in the outer columns, which a player hardly ever clears down to the bottom.
            var x = rng.Range(1, (b.Width + 1) / 2);
            var y = rng.Range(0, b.Height / 2);
            if (b.IsFree(x, y) && !ColumnHasStone(b, x) && !ColumnHasStone(b, b.Width - 1 - x))
            {
                b.Mirror(x, y, (mx, my) => b.SetBlock(mx, my, BlockType.Collectable));
            }
        }
    }

    /// <summary>Starting boosters in the middle rows; a pair of one family side by side makes a combo.</summary>
    public static void PlaceBoosters(BoardSketch b, RandomSource rng, int count, bool pair)
    {
        for (var tries = 0; tries < 200 && count > 0; tries++)
        {
            var x = rng.Range(0, b.Width - 1);
            var y = rng.Range(b.Height / 3, b.Height - 1);
            var type = (BoosterType)rng.Range(0, 4);
            if (!b.IsFree(x, y) || (pair && !b.IsFree(x + 1, y)))
            {
                continue;
            }

            b.SetBooster(x, y, type);
            count--;
            if (pair && count > 0)
            {
                b.SetBooster(x + 1, y, type == BoosterType.VerticalBomb ? BoosterType.VerticalBomb : type);
                count--;
            }
        }
    }

    private static bool ColumnHasStone(BoardSketch b, int x)
    {
        for (var y = 0; y < b.Height; y++)
        {
            if (b.BlockAt(x, y) == BlockType.Stone)
            {
                return true;
            }
        }

        return false;
    }
}
