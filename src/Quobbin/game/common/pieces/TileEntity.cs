using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.Tweening;

namespace Quobbin.Game.Common;

/// <summary>
/// A piece of the board. Its enable and disable steps reset the look that play may have changed
/// (alpha, scale, rotation), so that a piece handed out by a pool always starts fresh.
/// </summary>
public class TileEntity : Behaviour
{
    private static readonly string[] BoosterNames = Rules.Piece.Kinds.Where(kind => kind.IsBooster).Select(kind => kind.Name).ToArray();

    private Action? fallEnded;
    private Tween? fall;
    private int fallId;

    /// <summary>
    /// The running fall of the piece, if any; stopped when the piece leaves the board or is placed anew.
    /// Tweens are pooled, so the fall is known by its id: a tween handed out again under another id is no longer this fall.
    /// </summary>
    public Tween? fallTween
    {
        get => fall is { IsDone: false } tween && tween.id == fallId ? tween : null;
        set
        {
            fall = value;
            fallId = value?.id ?? 0;
        }
    }

    /// <summary>Completion of a fall, made once per piece so that falls allocate no callback of their own.</summary>
    public Action FallEnded => fallEnded ??= OnFallEnded;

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

    /// <summary>Stops a fall that is still running, so that a piece handed out again is not dragged to its old cell.</summary>
    public void StopFall()
    {
        if (fallTween is { } tween)
        {
            Engine.Current.Tweens.Cancel(tween.id);
        }

        fallTween = null;
    }

    private void OnFallEnded()
    {
        fallTween = null;
        if (gameObject.activeInHierarchy)
        {
            GetComponent<Animator>()?.SetTrigger("Falling");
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

/// <summary>
/// A booster piece; the kinds of booster derive from it. Firing one resolves its pattern into a
/// list of pieces on the board as it stands, then shows its effect; nothing is destroyed here.
/// </summary>
public class Booster : TileEntity
{
    /// <summary>Seconds that a booster's effect stays out before it returns to its pool.</summary>
    public const float EFFECT_TIME = 2f;

    /// <summary>The pieces of the last <see cref="Resolve"/>, reused from firing to firing.</summary>
    protected readonly List<TileEntity> resolved = new();

    public BoosterType type;

    /// <summary>How the last <see cref="Resolve"/> met its neighbours.</summary>
    public Rules.Combination combination { get; private set; }

    /// <summary>The pieces the booster in cell <paramref name="idx"/> clears, in the order its pattern lists them. The list is the booster's own and is reused.</summary>
    public virtual List<TileEntity> Resolve(GameScene scene, int idx)
    {
        ArgumentNullException.ThrowIfNull(scene);
        resolved.Clear();
        Resolved(scene.ListBoosterPattern(idx, resolved));
        return resolved;
    }

    /// <summary>Takes the pattern a firing worked out for this booster (cells of the board, each once), as <see cref="Resolve"/> would list it.</summary>
    public List<TileEntity> TakePattern(GameScene scene, ReadOnlySpan<int> cells, Rules.Combination met)
    {
        ArgumentNullException.ThrowIfNull(scene);
        resolved.Clear();
        foreach (var idx in cells)
        {
            if (scene.tileEntities[idx] is { } piece)
            {
                resolved.Add(piece);
            }
        }

        Resolved(met);
        return resolved;
    }

    /// <summary>Keeps how the booster met its neighbours, for its effect.</summary>
    protected virtual void Resolved(Rules.Combination met) => combination = met;

    public virtual void ShowFx(GamePools gamePools, GameScene scene, int idx)
    {
    }

    /// <summary>The sound of this booster's kind going off.</summary>
    protected void PlayFiringSound()
    {
        if (Art.Sounds.Of(Rules.Piece.Booster((int)type)) is { } sound)
        {
            SoundManager.instance?.PlaySound(sound.name);
        }
    }

    /// <summary>Whether (x, y) is on the board and holds a piece of kind <typeparamref name="T"/>.</summary>
    protected static bool Holds<T>(GameScene scene, int x, int y) where T : TileEntity
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.IsInside(x, y) && scene.tileEntities[scene.ToIndex(x, y)] is T;
    }

    /// <summary>Whether a piece of kind <typeparamref name="T"/> lies above, below, left or right of (x, y).</summary>
    protected static bool NextTo<T>(GameScene scene, int x, int y) where T : TileEntity
        => Holds<T>(scene, x, y - 1) || Holds<T>(scene, x, y + 1) || Holds<T>(scene, x - 1, y) || Holds<T>(scene, x + 1, y);

    /// <summary>
    /// Hands out an effect that returns itself after <paramref name="time"/> seconds, places it and
    /// plays every particle system in it. A positive <paramref name="lineLength"/> stretches line emitters to it.
    /// </summary>
    public static GameObject? PlayEffect(ObjectPool? pool, Vector2 position, float time = EFFECT_TIME, float lineLength = 0f)
    {
        if (pool is null)
        {
            return null;
        }

        var obj = pool.GetObject();
        var timer = obj.GetComponent<AutoKillPooled>() ?? obj.AddComponent<AutoKillPooled>();
        timer.time = time;
        timer.accTime = 0f;
        obj.transform.position = new Vector3(position, obj.transform.position.Z);
        var buffer = GameApp.Current.ParticleBuffer;
        buffer.Clear();
        obj.GetComponentsInChildren(buffer);
        foreach (var particles in buffer)
        {
            if (lineLength > 0f && particles.emitShape is EmitShape.HorizontalLine or EmitShape.VerticalLine)
            {
                particles.emitLength = lineLength;
            }

            particles.motionScale = Effects.BoardEffects.ParticleMotion;
            particles.Play();
        }

        buffer.Clear();
        return obj;
    }
}
