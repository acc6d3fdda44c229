/*
 * Defines how the board's pieces, ice and particle bursts are assembled, and puts the templates
 * into object pools. Each template is a name plus a builder action that equips the object it
 * receives; ColourBlock, BlockPiece and BoosterPiece pass their own entity component to the shared
 * Piece builder. BuildPools gathers the templates in one GamePools object, each with its own
 * initial size. It keeps the whole tree inactive until the pools and the board effects are
 * attached, and a new pool has to be added before that point.
 */
using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Effects;
using Quobbin.Platform.Physics;

namespace Quobbin.Templates;

/// <summary>The templates of the board's pieces, overlays and effects, and the pool set that serves them.</summary>
public static class PieceTemplates
{
    /// <summary>World size of one piece at scale 1.</summary>
    public const float PIECE_SIZE = 1.1f;

    public const string TAP_TAG = "Block";

    /// <summary>
    /// Colours count from 0 and names from 1, so colour 0 becomes Block1. The cast needs the
    /// BlockType values from 0 upwards to follow the same order as the colours in GameArt.Block.
    /// </summary>
    public static Prefab ColourBlock(int colour) => Piece("Block" + (colour + 1), GameArt.Block(colour), obj =>
        obj.AddComponent<Block>().type = (BlockType)colour, tappable: true);

    public static Prefab BlockPiece(BlockType type, Sprite sprite, bool tappable) => Piece(type.ToString(), sprite, obj =>
        obj.AddComponent<Block>().type = type, tappable);

    /// <summary>
    /// AddBooster picks the component and returns it as a Booster, so the type is set here for all
    /// kinds. Its last case catches whatever is neither bomb nor dynamite, so a new BoosterType
    /// would get a ColorBomb until it has a case of its own.
    /// </summary>
    public static Prefab BoosterPiece(BoosterType type, Sprite sprite) => Piece(type.ToString(), sprite, obj =>
        AddBooster(obj, type).type = type, tappable: true);

    /// <summary>The booster component of each kind: the two bombs differ only in their direction.</summary>
    private static Booster AddBooster(GameObject obj, BoosterType type) => type switch
    {
        BoosterType.HorizontalBomb => AddBomb(obj, Bomb.Direction.Horizontal),
        BoosterType.VerticalBomb => AddBomb(obj, Bomb.Direction.Vertical),
        BoosterType.Dynamite => obj.AddComponent<Dynamite>(),
        _ => obj.AddComponent<ColorBomb>(),
    };

    private static Bomb AddBomb(GameObject obj, Bomb.Direction direction)
    {
        var bomb = obj.AddComponent<Bomb>();
        bomb.direction = direction;
        return bomb;
    }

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
            // Parented to the inactive root, so the new pool does not wake before its template and
            // size are set.
            var obj = new GameObject(name, root.transform);
            var pool = obj.AddComponent<ObjectPool>();
            pool.template = template;
            pool.initialSize = size;
            return pool;
        }

        // Pool numbers start at 1 and colour indices at 0, here and in the bursts below; a
        // mismatch would give a block another colour's fragments.
        pools.block1Pool = Pool("Block1Pool", ColourBlock(0), 24);
        pools.block2Pool = Pool("Block2Pool", ColourBlock(1), 24);
        pools.block3Pool = Pool("Block3Pool", ColourBlock(2), 24);
        pools.block4Pool = Pool("Block4Pool", ColourBlock(3), 24);
        pools.block5Pool = Pool("Block5Pool", ColourBlock(4), 24);
        pools.block6Pool = Pool("Block6Pool", ColourBlock(5), 24);
        // This pool and the next three hold pieces without tap tag and collider, unlike the colour
        // blocks above and the boosters below.
        pools.emptyTilePool = Pool("EmptyPool", BlockPiece(BlockType.Empty, GameArt.Empty, tappable: false), 8);
        pools.ballPool = Pool("BallPool", BlockPiece(BlockType.Ball, GameArt.Ball, tappable: false), 8);
        pools.stonePool = Pool("StonePool", BlockPiece(BlockType.Stone, GameArt.Stone, tappable: false), 8);
        pools.collectablePool = Pool("CollectablePool", BlockPiece(BlockType.Collectable, GameArt.Collectable, tappable: false), 6);
        pools.horizontalBombPool = Pool("HorizontalBombPool", BoosterPiece(BoosterType.HorizontalBomb, GameArt.HorizontalBomb), 4);
        pools.verticalBombPool = Pool("VerticalBombPool", BoosterPiece(BoosterType.VerticalBomb, GameArt.VerticalBomb), 4);
        pools.dynamitePool = Pool("DynamitePool", BoosterPiece(BoosterType.Dynamite, GameArt.Dynamite), 4);
        pools.colorBombPool = Pool("ColorBombPool", BoosterPiece(BoosterType.ColorBomb, GameArt.ColorBomb), 4);
        pools.icePool = Pool("IcePool", Ice(), 16);

        pools.block1ParticlesPool = Pool("Block1ParticlesPool", Burst("Block1Particles", Palette.Block(0)), 8);
        pools.block2ParticlesPool = Pool("Block2ParticlesPool", Burst("Block2Particles", Palette.Block(1)), 8);
        pools.block3ParticlesPool = Pool("Block3ParticlesPool", Burst("Block3Particles", Palette.Block(2)), 8);
        pools.block4ParticlesPool = Pool("Block4ParticlesPool", Burst("Block4Particles", Palette.Block(3)), 8);
        pools.block5ParticlesPool = Pool("Block5ParticlesPool", Burst("Block5Particles", Palette.Block(4)), 8);
        pools.block6ParticlesPool = Pool("Block6ParticlesPool", Burst("Block6Particles", Palette.Block(5)), 8);
        pools.ballParticlesPool = Pool("BallParticlesPool", Burst("BallParticles", Color.FromHex(0xf2f2f2), Color.FromHex(0x9fd0ff), ParticleShape.Circle), 4);
        pools.stoneParticlesPool = Pool("StoneParticlesPool", Burst("StoneParticles", Color.FromHex(0x8a8f99), Color.FromHex(0x5b606b)), 4);
        pools.collectableParticlesPool = Pool("CollectableParticlesPool",
            Burst("CollectableParticles", Palette.Gold, Color.white, ParticleShape.Star, count: 18, gravity: -4f), 2);
        pools.boosterSpawnParticlesPool = Pool("BoosterSpawnParticlesPool",
            Burst("BoosterSpawnParticles", Color.white, Palette.Gold, ParticleShape.Star, count: 16, emit: EmitShape.Ring, length: 0.5f, gravity: 0f, life: 0.5f), 2);
        // A line of 10 units spans about nine pieces of 1.1 at scale 1. Zero gravity and low
        // speeds keep the sparks near the row; the vertical bomb's burst differs only in the
        // line's direction.
        pools.horizontalBombParticlesPool = Pool("HorizontalBombParticlesPool",
            Burst("HorizontalBombParticles", Color.FromHex(0xfff3b0), Color.FromHex(0xff9d2e), ParticleShape.Spark, count: 40, emit: EmitShape.HorizontalLine, length: 10f, speedMin: 0.5f, speedMax: 2.5f, gravity: 0f, life: 0.6f), 2);
        pools.verticalBombParticlesPool = Pool("VerticalBombParticlesPool",
            Burst("VerticalBombParticles", Color.FromHex(0xfff3b0), Color.FromHex(0xff9d2e), ParticleShape.Spark, count: 40, emit: EmitShape.VerticalLine, length: 10f, speedMin: 0.5f, speedMax: 2.5f, gravity: 0f, life: 0.6f), 2);
        pools.dynamiteParticlesPool = Pool("DynamiteParticlesPool",
            Burst("DynamiteParticles", Color.FromHex(0xffd166), Color.FromHex(0xef476f), ParticleShape.Circle, count: 36, emit: EmitShape.Ring, length: 0.6f, speedMin: 4f, speedMax: 9f, gravity: -3f, life: 0.7f), 2);
        pools.colorBombParticlesPool = Pool("ColorBombParticlesPool",
            Burst("ColorBombParticles", Palette.Block(4), Palette.Block(1), ParticleShape.Star, count: 30, emit: EmitShape.Ring, length: 0.3f, speedMin: 1.5f, speedMax: 6f, gravity: 0f, life: 0.8f), 2);
        pools.iceParticlesPool = Pool("IceParticlesPool",
            Burst("IceParticles", Color.FromHex(0xe6f7ff), Color.FromHex(0x9fdcff), ParticleShape.Spark, count: 12), 6);

        EffectTemplates.AddBoardEffects(root);
        // Wakes the pools with their fields in place; one added after this line would wake as soon
        // as its component is added, before it has a template.
        root.SetActive(true);
        return pools;
    }
}
