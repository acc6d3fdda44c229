using Quobbin.Core;
using Quobbin.Game.Scenes;

namespace Quobbin.Game.Common;

/// <summary>
/// Clears every block of one colour drawn from the level's colours (not read from the board);
/// next to another colour bomb it clears every colour block.
/// </summary>
public class ColorBomb : Booster
{
    /// <summary>Whether a colour bomb lies next to (x, y).</summary>
    public bool GetCombo(GameScene scene, int x, int y) => NextTo<ColorBomb>(scene, x, y);

    public bool IsCombo(GameScene scene, int x, int y) => Holds<ColorBomb>(scene, x, y);

    public override void ShowFx(GamePools gamePools, GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(gamePools);
        ArgumentNullException.ThrowIfNull(scene);
        var at = scene.tilePositions[idx];
        PlayEffect(gamePools.BurstPool(Rules.Piece.Booster((int)type)), at);

        // Resolve has just listed what this bomb takes; the rays go out to each of those pieces.
        scene.effects?.Rays(at, resolved, this, scene.CellSize);
        if (combination != Rules.Combination.Single)
        {
            scene.effects?.Combo(at, 6f, scene.CellSize);
        }

        PlayFiringSound();
    }
}
