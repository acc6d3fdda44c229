using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Effects;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Templates;

/// <summary>The board's effect pools and the "Level complete!" banner.</summary>
public static class EffectTemplates
{
    public const string BANNER = "LevelCompleteBanner";

    /// <summary>Adds the effects with their pools under <paramref name="root"/> (the board's pool set, so that a new board takes them back too).</summary>
    public static BoardEffects AddBoardEffects(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var effects = root.AddComponent<BoardEffects>();
        ObjectPool Pool(string name, Sprite? sprite, string layer, int order, int size)
        {
            var obj = new GameObject(name, root.transform);
            var pool = obj.AddComponent<ObjectPool>();
            pool.template = new Prefab(name + "Flight", copy =>
            {
                var renderer = copy.AddComponent<SpriteRenderer>();
                renderer.sprite = sprite;
                renderer.sortingLayerName = layer;
                renderer.sortingOrder = order;
                copy.AddComponent<EffectFlight>().spriteRenderer = renderer;
            });
            pool.initialSize = size;
            return pool;
        }

        effects.popPool = Pool("PopPool", null, "Game", 0, 16);
        effects.beamPool = Pool("BeamPool", EffectArt.Beam, "Effects", 5, 6);
        effects.ringPool = Pool("RingPool", EffectArt.Ring, "Effects", 4, 4);
        effects.rayPool = Pool("RayPool", EffectArt.Ray, "Effects", 6, 16);
        effects.flashPool = Pool("FlashPool", EffectArt.Flash, "Effects", 3, 2);
        return effects;
    }

    /// <summary>Gives the game scene its board effects (built with its pools) and the win banner.</summary>
    public static void Attach(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.effects = scene.gamePools?.GetComponent<BoardEffects>();
        if (scene.effects is { } effects)
        {
            scene.levelComplete = AddBanner(scene, effects);
        }
    }

    /// <summary>The banner's words on the scene's canvas, hidden until a level is won.</summary>
    public static LevelCompleteBanner AddBanner(GameScene scene, BoardEffects effects)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.canvas?.transform ?? throw new InvalidOperationException("The game scene has no canvas.");
        var obj = UiKit.Stretched(BANNER, root);
        obj.SetActive(false);
        var group = obj.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var words = UiKit.Node("Words", obj.transform, Vector2.Zero, Vector2.Zero, new Vector2(980f, 200f));
        var label = UiKit.Label(words, LevelCompleteBanner.TEXT, 118f, Palette.GoldLight);
        label.shadow = true;
        label.outline = Palette.TextOutline;
        var banner = obj.AddComponent<LevelCompleteBanner>();
        banner.words = words.rectTransform;
        banner.group = group;
        banner.effects = effects;
        return banner;
    }
}
