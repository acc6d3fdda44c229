using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

public partial class GameScene
{
    /// <summary>The board's outer edges in world units, cell edges and gaps included; false before the board is laid out.</summary>
    public bool TryGetBoardArea(out Bounds area)
    {
        area = default;
        var count = level.width * level.height;
        if (count == 0 || tilePositions.Count != count)
        {
            return false;
        }

        var positions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tilePositions);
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
        return true;
    }
}
