using Quobbin.Core;
using Quobbin.Game.Scenes;

namespace Quobbin.Game.Common;

/// <summary>Clears the 3 x 3 square around it; next to another dynamite, the 5 x 5 square.</summary>
public class Dynamite : Booster
{
    /// <summary>Whether a dynamite lies next to (x, y).</summary>
    public bool GetCombo(GameScene scene, int x, int y) => NextTo<Dynamite>(scene, x, y);

    public bool IsCombo(GameScene scene, int x, int y) => Holds<Dynamite>(scene, x, y);

    public override void ShowFx(GamePools gamePools, GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(gamePools);
        ArgumentNullException.ThrowIfNull(scene);
        var at = scene.tilePositions[idx];
        PlayEffect(gamePools.BurstPool(Rules.Piece.Booster((int)type)), at);
        var combo = combination != Rules.Combination.Single;
        scene.effects?.Shockwave(at, combo ? 2f : 1f, scene.CellSize);
        if (combo)
        {
            scene.effects?.Combo(at, 5f, scene.CellSize);
        }

        PlayFiringSound();
    }
}
