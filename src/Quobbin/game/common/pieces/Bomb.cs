using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Scenes;

namespace Quobbin.Game.Common;

/// <summary>
/// The horizontal and the vertical bomb: clears its row or column. Next to another bomb it
/// clears more: three lines of its own direction beside a bomb of the same direction, a cross
/// beside one of the other direction (which wins when both are there).
/// </summary>
public class Bomb : Booster
{
    public enum Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum ComboType
    {
        None = 0,
        Matching = 1,
        NonMatching = 2,
    }

    /// <summary>
    /// Neighbouring bombs read this too, through IsMatchingCombo, so it decides their combos as
    /// well as this bomb's own line.
    /// </summary>
    public Direction direction;

    /// <summary>Set by <see cref="Resolve"/> for the effect that follows it.</summary>
    public bool hasMatchingCombo;

    /// <summary>
    /// Resolve leaves at most one of the two flags true.
    /// </summary>
    public bool hasNonMatchingCombo;

    protected override void Resolved(Rules.Combination met)
    {
        base.Resolved(met);
        hasMatchingCombo = met == Rules.Combination.Pair;
        hasNonMatchingCombo = met == Rules.Combination.Cross;
    }

    /// <summary>A bomb of the other direction next to this one beats one of the same direction.</summary>
    public ComboType GetCombo(GameScene scene, int x, int y)
    {
        var matching = 0;
        var nonMatching = 0;
        // Only the four cells sharing an edge count; a diagonal bomb makes no combo.
        Count(scene, x, y - 1, ref matching, ref nonMatching);
        Count(scene, x, y + 1, ref matching, ref nonMatching);
        Count(scene, x - 1, y, ref matching, ref nonMatching);
        Count(scene, x + 1, y, ref matching, ref nonMatching);
        // The order of the tests sets the priority: a horizontal bomb with one horizontal and one
        // vertical neighbour has both counts at 1 and gives NonMatching.
        return nonMatching > 0 ? ComboType.NonMatching : matching > 0 ? ComboType.Matching : ComboType.None;
    }

    private void Count(GameScene scene, int x, int y, ref int matching, ref int nonMatching)
    {
        // Needed before the else below: IsMatchingCombo is also false for a cell without a bomb,
        // which would then count as nonMatching.
        if (!IsCombo(scene, x, y))
        {
            return;
        }

        if (IsMatchingCombo(scene, x, y))
        {
            matching++;
        }
        else
        {
            nonMatching++;
        }
    }

    /// <summary>Whether (x, y) is on the board and holds a bomb.</summary>
    public bool IsCombo(GameScene scene, int x, int y) => Holds<Bomb>(scene, x, y);

    /// <summary>Whether (x, y) holds a bomb of this bomb's direction.</summary>
    public bool IsMatchingCombo(GameScene scene, int x, int y)
        => IsCombo(scene, x, y) && scene.tileEntities[scene.ToIndex(x, y)] is Bomb other && other.direction == direction;

    public override void ShowFx(GamePools gamePools, GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var (x, y) = scene.ToTileDef(idx);
        if (hasMatchingCombo)
        {
            if (direction == Direction.Vertical)
            {
                ShowFx(gamePools, scene, x - 1, y, Direction.Vertical);
                ShowFx(gamePools, scene, x, y, Direction.Vertical);
                ShowFx(gamePools, scene, x + 1, y, Direction.Vertical);
            }
            else
            {
                ShowFx(gamePools, scene, x, y - 1, Direction.Horizontal);
                ShowFx(gamePools, scene, x, y, Direction.Horizontal);
                ShowFx(gamePools, scene, x, y + 1, Direction.Horizontal);
            }
        }
        else if (hasNonMatchingCombo)
        {
            ShowFx(gamePools, scene, x, y, Direction.Horizontal);
            ShowFx(gamePools, scene, x, y, Direction.Vertical);
        }
        else
        {
            ShowFx(gamePools, scene, x, y, direction);
        }

        if (hasMatchingCombo || hasNonMatchingCombo)
        {
            scene.effects?.Combo(scene.tilePositions[idx], hasMatchingCombo ? 3f : 2.5f, scene.CellSize);
        }

        PlayFiringSound();
    }

    /// <summary>The line effect of one row or column, across the whole board; none for a line off the board.</summary>
    public virtual void ShowFx(GamePools gamePools, GameScene scene, int x, int y, Direction fxDirection)
    {
        ArgumentNullException.ThrowIfNull(gamePools);
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsInside(x, y))
        {
            return;
        }

        var position = scene.tilePositions[scene.ToIndex(x, y)];
        var centre = scene.levelLocation?.position ?? Vector3.Zero;
        if (fxDirection == Direction.Horizontal)
        {
            // Centres the effect on the board while keeping the row's height, so it spans the row
            // wherever the bomb stands.
            position.X = centre.X;
            // Counts one spacing per column: 9 columns of width 1 with spacing 0.1 give 9.9.
            var length = (scene.blockWidth + scene.horizontalSpacing) * scene.level.width;
            PlayEffect(gamePools.horizontalBombParticlesPool, position, lineLength: length);
            scene.effects?.Beam(position, vertical: false, length, scene.CellSize);
        }
        else
        {
            position.Y = centre.Y;
            var length = (scene.blockHeight + scene.verticalSpacing) * scene.level.height;
            PlayEffect(gamePools.verticalBombParticlesPool, position, lineLength: length);
            scene.effects?.Beam(position, vertical: true, length, scene.CellSize);
        }
    }
}
