using System.Numerics;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Game.Common;

/// <summary>
/// A piece of the board. Its enable and disable steps reset the look that play may have changed
/// (alpha, scale, rotation), so that a piece handed out by a pool always starts fresh.
/// </summary>
public class TileEntity : Behaviour
{
    private static readonly string[] BoosterNames = ["HorizontalBomb", "VerticalBomb", "ColorBomb", "Dynamite"];

    /// <summary>Called when the piece enters the board.</summary>
    public List<Action> onSpawn { get; } = new();

    /// <summary>Called when the piece is destroyed.</summary>
    public List<Action> onExplode { get; } = new();

    protected override void OnEnable() => ResetLook();

    protected override void OnDisable() => ResetLook();

    private void ResetLook()
    {
        if (GetComponent<SpriteRenderer>() is { } spriteRenderer)
        {
            spriteRenderer.color = spriteRenderer.color.WithAlpha(1f);
        }

        var scale = GameScene.shouldScale && !IsBoosterName(gameObject.name) ? GameScene.SCALE_TILES : 1f;
        transform.localScale = new Vector3(scale, scale, scale);
        transform.localRotation = 0f;
        transform.animOffset = Vector2.Zero;
        transform.animScale = 1f;
        transform.animRotation = 0f;
    }

    private static bool IsBoosterName(string objectName)
    {
        foreach (var booster in BoosterNames)
        {
            if (objectName.Contains(booster, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public virtual void Spawn()
    {
        foreach (var action in onSpawn)
        {
            action();
        }
    }

    public virtual void Explode()
    {
        foreach (var action in onExplode)
        {
            action();
        }
    }
}

/// <summary>A block piece: a colour block, an empty cell, a ball, a stone or a collectable.</summary>
public class Block : TileEntity
{
    public BlockType type;

    /// <summary>True for the six colour blocks, the pieces that form groups.</summary>
    public bool IsColorBlock => type < BlockType.RandomBlock;
}

/// <summary>A layer over a cell (ice).</summary>
public class Blocker : TileEntity
{
    public BlockerType type;
}

/// <summary>A booster piece; the kinds of booster derive from it.</summary>
public class Booster : TileEntity
{
    public BoosterType type;
}
