using Quobbin.Core;
using Quobbin.Game.Scenes;

namespace Quobbin.Game.Common;

/// <summary>Clears the 3 x 3 square around it; next to another dynamite, the 5 x 5 square.</summary>
public class Dynamite : Booster
{
    public override List<TileEntity> Resolve(GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var tiles = base.Resolve(scene, idx);
        var (x, y) = scene.ToTileDef(idx);
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                AddTile(tiles, scene, x + dx, y + dy);
            }
        }

        if (!GetCombo(scene, x, y))
        {
            return tiles;
        }

        // The ring that turns the 3 x 3 square into 5 x 5: the top row, the sides, the bottom row.
        for (var dx = -2; dx <= 2; dx++)
        {
            AddTile(tiles, scene, x + dx, y - 2);
        }

        for (var dy = -1; dy <= 1; dy++)
        {
            AddTile(tiles, scene, x - 2, y + dy);
            AddTile(tiles, scene, x + 2, y + dy);
        }

        for (var dx = -2; dx <= 2; dx++)
        {
            AddTile(tiles, scene, x + dx, y + 2);
        }

        return tiles;
    }

    /// <summary>Whether a dynamite lies next to (x, y).</summary>
    public bool GetCombo(GameScene scene, int x, int y) => NextTo<Dynamite>(scene, x, y);

    public bool IsCombo(GameScene scene, int x, int y) => Holds<Dynamite>(scene, x, y);

    public override void ShowFx(GamePools gamePools, GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(gamePools);
        ArgumentNullException.ThrowIfNull(scene);
        var at = scene.tilePositions[idx];
        PlayEffect(gamePools.dynamiteParticlesPool, at);
        var (x, y) = scene.ToTileDef(idx);
        var combo = GetCombo(scene, x, y);
        scene.effects?.Shockwave(at, combo ? 2f : 1f, scene.CellSize);
        if (combo)
        {
            scene.effects?.Combo(at, 5f, scene.CellSize);
        }

        SoundManager.instance?.PlaySound("Dynamite");
    }
}
