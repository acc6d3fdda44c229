using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

public partial class GameScene
{
    // The cell centres and sizes the board's area was last worked out from, and that area.
    private Vector2[] areaFrom = [];
    private Vector4 areaSizes;
    private Bounds knownArea;

    /// <summary>The board's outer edges in world units, cell edges and gaps included; false before the board is laid out.</summary>
    public bool TryGetBoardArea(out Bounds area)
    {
        area = default;
        var count = level.width * level.height;
        if (count == 0 || tilePositions.Count != count)
        {
            return false;
        }

        // Asked every frame; worked out again only when the cell centres or sizes differ from last time, bit for bit.
        var positions = CollectionsMarshal.AsSpan(tilePositions);
        var sizes = new Vector4(blockWidth, blockHeight, horizontalSpacing, verticalSpacing);
        if (areaFrom.Length == positions.Length && sizes.AsVector128().AsInt32().Equals(areaSizes.AsVector128().AsInt32())
            && MemoryMarshal.AsBytes(positions).SequenceEqual(MemoryMarshal.AsBytes(areaFrom.AsSpan())))
        {
            area = knownArea;
            return true;
        }

        var min = positions[0];
        var max = min;
        for (var i = 1; i < positions.Length; i++)
        {
            min = Vector2.Min(min, positions[i]);
            max = Vector2.Max(max, positions[i]);
        }

        var half = new Vector2((blockWidth + horizontalSpacing) / 2f, (blockHeight + verticalSpacing) / 2f);
        min -= half;
        max += half;
        area = new Bounds((min + max) / 2f, max - min);
        if (areaFrom.Length != positions.Length)
        {
            areaFrom = new Vector2[positions.Length];
        }

        positions.CopyTo(areaFrom);
        areaSizes = sizes;
        knownArea = area;
        return true;
    }

}
