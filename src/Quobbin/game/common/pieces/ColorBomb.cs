using Quobbin.Core;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Game.Common;

/// <summary>
/// Clears every block of one colour drawn from the level's colours (not read from the board);
/// next to another colour bomb it clears every colour block.
/// </summary>
public class ColorBomb : Booster
{
    public override List<TileEntity> Resolve(GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var tiles = base.Resolve(scene, idx);
        var (x, y) = scene.ToTileDef(idx);
        var count = scene.tileEntities.Count;
        if (GetCombo(scene, x, y))
        {
            for (var i = 0; i < count; i++)
            {
                if (GameScene.IsColorBlock(scene.tileEntities[i]))
                {
                    AddTile(tiles, scene, i % scene.level.width, i / scene.level.width);
                }
            }

            AddTile(tiles, scene, x, y);
            AddIfColorBomb(tiles, scene, x, y - 1);
            AddIfColorBomb(tiles, scene, x, y + 1);
            AddIfColorBomb(tiles, scene, x - 1, y);
            AddIfColorBomb(tiles, scene, x + 1, y);
            return tiles;
        }

        // A level without colours has nothing to draw from; the bomb then clears only itself.
        var colours = scene.level.availableColors;
        if (colours.Count > 0)
        {
            var colour = (BlockType)colours[Rng.Gameplay.Range(0, colours.Count)];
            for (var i = 0; i < count; i++)
            {
                if (scene.tileEntities[i] is Block block && block.type == colour)
                {
                    AddTile(tiles, scene, i % scene.level.width, i / scene.level.width);
                }
            }
        }

        AddTile(tiles, scene, x, y);
        return tiles;
    }

    private void AddIfColorBomb(List<TileEntity> tiles, GameScene scene, int x, int y)
    {
        if (IsCombo(scene, x, y))
        {
            AddTile(tiles, scene, x, y);
        }
    }

    /// <summary>Whether a colour bomb lies next to (x, y).</summary>
    public bool GetCombo(GameScene scene, int x, int y) => NextTo<ColorBomb>(scene, x, y);

    public bool IsCombo(GameScene scene, int x, int y) => Holds<ColorBomb>(scene, x, y);

    public override void ShowFx(GamePools gamePools, GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(gamePools);
        ArgumentNullException.ThrowIfNull(scene);
        var at = scene.tilePositions[idx];
        PlayEffect(gamePools.colorBombParticlesPool, at);

        // Resolve has just listed what this bomb takes; the rays go out to each of those pieces.
        scene.effects?.Rays(at, resolved, this, scene.CellSize);
        var (x, y) = scene.ToTileDef(idx);
        if (GetCombo(scene, x, y))
        {
            scene.effects?.Combo(at, 6f, scene.CellSize);
        }

        SoundManager.instance?.PlaySound("ColorBomb");
    }
}
