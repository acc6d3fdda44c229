using Quobbin.Core;
using Quobbin.Platform;

namespace Quobbin.Game.Common;

/// <summary>The board's pools of pieces, overlays and effects, and the lookups that pick the pool for a cell or a piece.</summary>
public sealed class GamePools : Behaviour
{
    public ObjectPool? block1Pool;
    public ObjectPool? block2Pool;
    public ObjectPool? block3Pool;
    public ObjectPool? block4Pool;
    public ObjectPool? block5Pool;
    public ObjectPool? block6Pool;
    public ObjectPool? emptyTilePool;
    public ObjectPool? ballPool;
    public ObjectPool? stonePool;
    public ObjectPool? collectablePool;
    public ObjectPool? horizontalBombPool;
    public ObjectPool? verticalBombPool;
    public ObjectPool? dynamitePool;
    public ObjectPool? colorBombPool;

    public ObjectPool? icePool;

    public ObjectPool? block1ParticlesPool;
    public ObjectPool? block2ParticlesPool;
    public ObjectPool? block3ParticlesPool;
    public ObjectPool? block4ParticlesPool;
    public ObjectPool? block5ParticlesPool;
    public ObjectPool? block6ParticlesPool;
    public ObjectPool? ballParticlesPool;
    public ObjectPool? stoneParticlesPool;
    public ObjectPool? collectableParticlesPool;
    public ObjectPool? boosterSpawnParticlesPool;
    public ObjectPool? horizontalBombParticlesPool;
    public ObjectPool? verticalBombParticlesPool;
    public ObjectPool? dynamiteParticlesPool;
    public ObjectPool? colorBombParticlesPool;
    public ObjectPool? iceParticlesPool;

    /// <summary>The six colour-block pools; index k holds the pool of colour k.</summary>
    public readonly List<ObjectPool?> blockPools = new();

    protected override void Awake()
    {
        blockPools.Clear();
        blockPools.AddRange([block1Pool, block2Pool, block3Pool, block4Pool, block5Pool, block6Pool]);
    }

    /// <summary>A piece for a level cell from the matching pool, or null when no pool serves the cell.</summary>
    public TileEntity? GetTileEntity(Level level, LevelTile? tile)
    {
        ArgumentNullException.ThrowIfNull(level);
        var pool = tile switch
        {
            BlockTile { type: >= BlockType.Block1 and <= BlockType.Block6 } block => blockPools[(int)block.type],
            BlockTile { type: BlockType.RandomBlock } => RandomColourPool(level),
            BlockTile { type: BlockType.Empty } => emptyTilePool,
            BlockTile { type: BlockType.Ball } => ballPool,
            BlockTile { type: BlockType.Stone } => stonePool,
            BlockTile { type: BlockType.Collectable } => collectablePool,
            BoosterTile booster => GetBoosterPool(booster.type),
            _ => null,
        };
        return pool?.GetObject().GetComponent<TileEntity>();
    }

    private ObjectPool? RandomColourPool(Level level)
    {
        var colours = level.availableColors;
        if (colours.Count == 0)
        {
            return null;
        }

        var k = Rng.Gameplay.Range(0, colours.Count);
        return blockPools[(int)colours[k]];
    }

    /// <summary>The pool of booster pieces of a type.</summary>
    public ObjectPool? GetBoosterPool(BoosterType type) => type switch
    {
        BoosterType.HorizontalBomb => horizontalBombPool,
        BoosterType.VerticalBomb => verticalBombPool,
        BoosterType.Dynamite => dynamitePool,
        BoosterType.ColorBomb => colorBombPool,
        _ => null,
    };

    /// <summary>The destruction effect of a block piece, handed out; null for other pieces.</summary>
    public GameObject? GetParticles(TileEntity? tileEntity)
    {
        if (tileEntity is not Block block)
        {
            return null;
        }

        var pool = block.type switch
        {
            >= BlockType.Block1 and <= BlockType.Block6 => ParticlePool((int)block.type),
            BlockType.Ball => ballParticlesPool,
            BlockType.Stone => stoneParticlesPool,
            BlockType.Collectable => collectableParticlesPool,
            _ => null,
        };
        return pool?.GetObject();
    }

    private ObjectPool? ParticlePool(int colour) => colour switch
    {
        0 => block1ParticlesPool,
        1 => block2ParticlesPool,
        2 => block3ParticlesPool,
        3 => block4ParticlesPool,
        4 => block5ParticlesPool,
        _ => block6ParticlesPool,
    };

    /// <summary>
    /// Grows the pools to what the level can use at once, so that no copy is made during play:
    /// a colour can fill the board and its refill stack, a colour bomb can burst every piece of one
    /// colour, the bonus can place one booster per remaining move, and blockers never outnumber
    /// their cells.
    /// </summary>
    public void Prewarm(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var cells = level.width * level.height;
        var counts = new int[11];
        var ice = 0;
        foreach (var tile in level.tiles)
        {
            if (tile is BlockTile block && (int)block.type < counts.Length)
            {
                counts[(int)block.type]++;
            }

            if (tile.blockerType == BlockerType.Ice)
            {
                ice++;
            }
        }

        for (var colour = 0; colour < 6; colour++)
        {
            var used = counts[colour] > 0 || level.availableColors.Contains((ColorBlockType)colour);
            if (used)
            {
                blockPools[colour]?.Prewarm(cells + level.width);
                ParticlePool(colour)?.Prewarm(cells);
            }
        }

        emptyTilePool?.Prewarm(counts[(int)BlockType.Empty]);
        ballPool?.Prewarm(counts[(int)BlockType.Ball]);
        ballParticlesPool?.Prewarm(counts[(int)BlockType.Ball]);
        stonePool?.Prewarm(counts[(int)BlockType.Stone]);
        stoneParticlesPool?.Prewarm(counts[(int)BlockType.Stone]);
        var collectables = level.collectableChance > 0 ? cells : counts[(int)BlockType.Collectable];
        collectablePool?.Prewarm(collectables);
        collectableParticlesPool?.Prewarm(Math.Min(collectables, level.width));
        icePool?.Prewarm(ice);
        iceParticlesPool?.Prewarm(ice);

        var boosters = cells / 4;
        foreach (BoosterType type in Enum.GetValues<BoosterType>())
        {
            var bonus = level.awardBoostersWithRemainingMoves && level.awardedBoosterType == type ? Math.Min(level.limit, cells) : 0;
            GetBoosterPool(type)?.Prewarm(Math.Max(boosters, bonus));
        }

        GetComponent<Effects.BoardEffects>()?.Prewarm(cells);
        foreach (var effects in new[] { horizontalBombParticlesPool, verticalBombParticlesPool, dynamiteParticlesPool, colorBombParticlesPool, boosterSpawnParticlesPool })
        {
            effects?.Prewarm(boosters);
        }
    }

    /// <summary>Every pool of the set, for a reset of the whole board.</summary>
    public void GetAllPools(List<ObjectPool> results) => gameObject.GetComponentsInChildren(results, includeInactive: true);
}
