using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.Physics;
using Quobbin.Rules;

namespace Quobbin.Templates;

/// <summary>The templates of the board's pieces, overlays and effects, and the pool set that serves them.</summary>
public static class PieceTemplates
{
    /// <summary>World size of one piece at scale 1.</summary>
    public const float PIECE_SIZE = 1.1f;

    public const string TAP_TAG = "Block";

    public static Prefab ColourBlock(int colour) => KindPiece(Rules.Piece.Kind((byte)colour)!);

    /// <summary>
    /// The template of a kind of the rules' table: named as its row, with the row's picture, a
    /// <see cref="Block"/> or the <see cref="Booster"/> of its blast, and a collider when it can be tapped.
    /// </summary>
    public static Prefab KindPiece(PieceKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Piece(kind.Name, GameArt.PieceOf(kind.Id), obj =>
        {
            if (kind.IsBooster)
            {
                AddBooster(obj, kind).type = (BoosterType)Rules.Piece.BoosterKind(kind.Id);
            }
            else
            {
                obj.AddComponent<Block>().type = (BlockType)kind.Id;
            }
        }, (kind.Traits & PieceTraits.Tappable) != 0);
    }

    /// <summary>The booster component of a blast: a line is a bomb of the row's direction.</summary>
    private static Booster AddBooster(GameObject obj, PieceKind kind) => kind.Blast switch
    {
        Blast.Line => AddBomb(obj, kind.Vertical ? Bomb.Direction.Vertical : Bomb.Direction.Horizontal),
        Blast.Square => obj.AddComponent<Dynamite>(),
        Blast.Colour => obj.AddComponent<ColorBomb>(),
        _ => throw new ArgumentException($"the booster {kind.Name} has no blast", nameof(kind)),
    };

    private static Bomb AddBomb(GameObject obj, Bomb.Direction direction)
    {
        var bomb = obj.AddComponent<Bomb>();
        bomb.direction = direction;
        return bomb;
    }

    /// <summary>Copies a pool makes at start; pools grow to what a level needs before it is played (<see cref="GamePools.Prewarm"/>).</summary>
    private static int FirstPieces(PieceKind kind)
        => (kind.Traits & PieceTraits.Colour) != 0 ? 24 : kind.IsBooster ? 4 : kind.Id == Rules.Piece.Collectable ? 6 : 8;

    private static int FirstBursts(PieceKind kind)
        => (kind.Traits & PieceTraits.Colour) != 0 ? 8 : kind.IsBooster || kind.Id == Rules.Piece.Collectable ? 2 : 4;

    public static Prefab Ice() => new("Ice", obj =>
    {
        var spriteRenderer = obj.AddComponent<SpriteRenderer>();
        spriteRenderer.sprite = GameArt.Ice;
        spriteRenderer.sortingLayerName = "Game";
        // Pieces share this sorting layer and leave their order at the default, so the higher
        // number draws the ice over them.
        spriteRenderer.sortingOrder = 10;
        obj.AddComponent<Blocker>().type = BlockerType.Ice;
    });

    private static Prefab Piece(string name, Sprite sprite, Action<GameObject> addEntity, bool tappable) => new(name, obj =>
    {
        var spriteRenderer = obj.AddComponent<SpriteRenderer>();
        spriteRenderer.sprite = sprite;
        spriteRenderer.sortingLayerName = "Game";

        // Refills start above the board and show only once they pass its top edge.
        spriteRenderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var animator = obj.AddComponent<Animator>();
        // Spawn has no trigger because the onSpawn hook plays it directly; the other states are
        // reached by triggers, and Reset leads back to Idle.
        animator.AddState(Animations.Idle())
            .AddState(Animations.PopIn("Spawn"))
            .AddState(Animations.Pulse("SuggestedMatch"))
            .AddState(Animations.Shake("NoMatches"))
            .AddState(Animations.Falling("Falling"))
            .AddTrigger("Reset", "Idle")
            .AddTrigger("SuggestedMatch", "SuggestedMatch")
            .AddTrigger("NoMatches", "NoMatches")
            .AddTrigger("Falling", "Falling");
        // Must run before the lookup below, which finds the component added here. That component
        // has to derive from TileEntity, or the lookup yields null and the template fails.
        addEntity(obj);
        // The closure keeps this object's own animator, so a reused piece plays its entry again
        // whenever its onSpawn runs.
        obj.GetComponent<TileEntity>()!.onSpawn.Add(() => animator.Play("Spawn"));
        if (tappable)
        {
            obj.tag = TAP_TAG;
            // The size is in local units, so the tap area scales with the piece.
            obj.AddComponent<BoxCollider2D>().size = new Vector2(PIECE_SIZE, PIECE_SIZE);
        }
    });

    /// <summary>A burst as <paramref name="look"/> says, returned to its pool when it has played.</summary>
    public static Prefab Burst(string name, BurstLook look)
        => Burst(name, look.Colour, look.Second, look.Shape, look.Count, look.Emit, look.Length, look.SpeedMin, look.SpeedMax, look.Gravity, look.Life);

    /// <summary>A burst of pieces of one colour, returned to its pool when it has played.</summary>
    public static Prefab Burst(string name, Color colour, Color? second = null, ParticleShape shape = ParticleShape.Square, int count = 14,
        EmitShape emit = EmitShape.Point, float length = 1f, float speedMin = 2.5f, float speedMax = 7f, float gravity = -14f, float life = 0.7f)
        => new(name, obj =>
        {
            var particles = obj.AddComponent<ParticleSystem>();
            particles.startColor = colour;
            particles.startColor2 = second;
            particles.shape = shape;
            particles.burstCount = count;
            particles.emitShape = emit;
            particles.emitLength = length;
            particles.speedMin = speedMin;
            particles.speedMax = speedMax;
            particles.gravity = gravity;
            // Lifetimes spread from 60 to 100 per cent of life, 0.42 to 0.7 by default, so the
            // burst thins out instead of vanishing at once.
            particles.lifetimeMin = life * 0.6f;
            particles.lifetimeMax = life;
            // Outlasts the longest particle by 0.1, giving 0.8 at the default life; a shorter time
            // would return the object while particles still show.
            obj.AddComponent<AutoKillPooled>().time = life + 0.1f;
            obj.AddComponent<Game.UI.TileParticles>().fragmentParticles = particles;
        });

    /// <summary>
    /// Builds the pool set under an inactive root, so that every pool's fields are set before any
    /// of them wakes, and returns it switched on.
    /// </summary>
    public static GamePools BuildPools(Transform? parent = null)
    {
        var root = new GameObject("GamePools", parent);
        root.SetActive(false);
        var pools = root.AddComponent<GamePools>();
        ObjectPool Pool(string name, Prefab template, int size)
        {
            var obj = new GameObject(name, root.transform);
            var pool = obj.AddComponent<ObjectPool>();
            pool.template = template;
            pool.initialSize = size;
            return pool;
        }

        // Pieces of every kind of the rules' table, in the order of their bytes, then the ice; the
        // bursts of the blocks, the sparkles of a new booster, the boosters' flashes, the ice's.
        var pieces = new ObjectPool?[Rules.Piece.KindCount];
        foreach (var kind in Rules.Piece.Kinds)
        {
            pieces[kind.Id] = Pool(kind.Name + "Pool", KindPiece(kind), FirstPieces(kind));
        }

        pools.icePool = Pool("IcePool", Ice(), 16);

        ObjectPool? BurstOf(PieceKind kind) => PiecePaintings.Burst(kind.Id) is { } look
            ? Pool(kind.Name + "ParticlesPool", Burst(kind.Name + "Particles", look), FirstBursts(kind))
            : null;
        foreach (var kind in Rules.Piece.Kinds)
        {
            if (!kind.IsBooster)
            {
                pools.SetPools(kind.Id, pieces[kind.Id], BurstOf(kind));
            }
        }

        pools.boosterSpawnParticlesPool = Pool("BoosterSpawnParticlesPool",
            Burst("BoosterSpawnParticles", Color.white, Palette.Gold, ParticleShape.Star, count: 16, emit: EmitShape.Ring, length: 0.5f, gravity: 0f, life: 0.5f), 2);
        foreach (var kind in Rules.Piece.Kinds)
        {
            if (kind.IsBooster)
            {
                pools.SetPools(kind.Id, pieces[kind.Id], BurstOf(kind));
            }
        }

        pools.iceParticlesPool = Pool("IceParticlesPool",
            Burst("IceParticles", Color.FromHex(0xe6f7ff), Color.FromHex(0x9fdcff), ParticleShape.Spark, count: 12), 6);

        EffectTemplates.AddBoardEffects(root);
        root.SetActive(true);
        return pools;
    }
}
