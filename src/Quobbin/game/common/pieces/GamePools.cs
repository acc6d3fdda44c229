using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Game.Common;

/// <summary>
/// The board's pools of pieces, overlays and effects, and the lookups that pick the pool for a cell
/// or a piece. The pools of pieces and of their bursts are kept by the kind's byte in the rules'
/// table; the named pools are views of those for the kinds the game has always had.
/// </summary>
public sealed class GamePools : Behaviour
{
    private readonly ObjectPool?[] piecePools = new ObjectPool?[Piece.KindCount];
    private readonly ObjectPool?[] burstPools = new ObjectPool?[Piece.KindCount];

    public ObjectPool? block1Pool { get => piecePools[0]; set => piecePools[0] = value; }

    public ObjectPool? block2Pool { get => piecePools[1]; set => piecePools[1] = value; }

    public ObjectPool? block3Pool { get => piecePools[2]; set => piecePools[2] = value; }

    public ObjectPool? block4Pool { get => piecePools[3]; set => piecePools[3] = value; }

    public ObjectPool? block5Pool { get => piecePools[4]; set => piecePools[4] = value; }

    public ObjectPool? block6Pool { get => piecePools[5]; set => piecePools[5] = value; }

    public ObjectPool? emptyTilePool { get => piecePools[Piece.Empty]; set => piecePools[Piece.Empty] = value; }

    public ObjectPool? ballPool { get => piecePools[Piece.Ball]; set => piecePools[Piece.Ball] = value; }

    public ObjectPool? stonePool { get => piecePools[Piece.Stone]; set => piecePools[Piece.Stone] = value; }

    public ObjectPool? collectablePool { get => piecePools[Piece.Collectable]; set => piecePools[Piece.Collectable] = value; }

    public ObjectPool? horizontalBombPool { get => piecePools[Piece.HorizontalBomb]; set => piecePools[Piece.HorizontalBomb] = value; }

    public ObjectPool? verticalBombPool { get => piecePools[Piece.VerticalBomb]; set => piecePools[Piece.VerticalBomb] = value; }

    public ObjectPool? dynamitePool { get => piecePools[Piece.Dynamite]; set => piecePools[Piece.Dynamite] = value; }

    public ObjectPool? colorBombPool { get => piecePools[Piece.ColorBomb]; set => piecePools[Piece.ColorBomb] = value; }

    public ObjectPool? icePool;

    public ObjectPool? block1ParticlesPool { get => burstPools[0]; set => burstPools[0] = value; }

    public ObjectPool? block2ParticlesPool { get => burstPools[1]; set => burstPools[1] = value; }

    public ObjectPool? block3ParticlesPool { get => burstPools[2]; set => burstPools[2] = value; }

    public ObjectPool? block4ParticlesPool { get => burstPools[3]; set => burstPools[3] = value; }

    public ObjectPool? block5ParticlesPool { get => burstPools[4]; set => burstPools[4] = value; }

    public ObjectPool? block6ParticlesPool { get => burstPools[5]; set => burstPools[5] = value; }

    public ObjectPool? ballParticlesPool { get => burstPools[Piece.Ball]; set => burstPools[Piece.Ball] = value; }

    public ObjectPool? stoneParticlesPool { get => burstPools[Piece.Stone]; set => burstPools[Piece.Stone] = value; }

    public ObjectPool? collectableParticlesPool { get => burstPools[Piece.Collectable]; set => burstPools[Piece.Collectable] = value; }

    public ObjectPool? boosterSpawnParticlesPool;

    public ObjectPool? horizontalBombParticlesPool { get => burstPools[Piece.HorizontalBomb]; set => burstPools[Piece.HorizontalBomb] = value; }

    public ObjectPool? verticalBombParticlesPool { get => burstPools[Piece.VerticalBomb]; set => burstPools[Piece.VerticalBomb] = value; }

    public ObjectPool? dynamiteParticlesPool { get => burstPools[Piece.Dynamite]; set => burstPools[Piece.Dynamite] = value; }

    public ObjectPool? colorBombParticlesPool { get => burstPools[Piece.ColorBomb]; set => burstPools[Piece.ColorBomb] = value; }

    public ObjectPool? iceParticlesPool;

    /// <summary>The six colour-block pools; index k holds the pool of colour k.</summary>
    public readonly List<ObjectPool?> blockPools = new();

    protected override void Awake()
    {
        blockPools.Clear();
        for (var colour = 0; colour < Piece.ColourCount; colour++)
        {
            blockPools.Add(piecePools[colour]);
        }
    }

    /// <summary>The pool of the pieces of a kind (its byte in the rules' table), or null.</summary>
    public ObjectPool? PiecePool(byte kind) => piecePools[kind];

    /// <summary>The pool of a kind's burst: a block's fragments as it breaks, a booster's flash as it fires; null for none.</summary>
    public ObjectPool? BurstPool(byte kind) => burstPools[kind];

    public void SetPools(byte kind, ObjectPool? pieces, ObjectPool? burst)
    {
        piecePools[kind] = pieces;
        burstPools[kind] = burst;
    }

    /// <summary>A piece for a level cell from the matching pool, or null when no pool serves the cell.</summary>
    public TileEntity? GetTileEntity(Level level, LevelTile? tile)
    {
        ArgumentNullException.ThrowIfNull(level);
        var pool = tile switch
        {
            BlockTile { type: BlockType.RandomBlock } => RandomColourPool(level),
            BlockTile block => (uint)block.type < Piece.BlockKindCount ? piecePools[(int)block.type] : null,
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
    public ObjectPool? GetBoosterPool(BoosterType type) => (uint)type < Piece.BoosterCount ? piecePools[Piece.Booster((int)type)] : null;

    /// <summary>The destruction effect of a block piece, handed out; null for other pieces.</summary>
    public GameObject? GetParticles(TileEntity? tileEntity)
        => tileEntity is Block block && (uint)block.type < Piece.BlockKindCount ? burstPools[(int)block.type]?.GetObject() : null;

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
        var counts = new int[Piece.BlockKindCount];
        var ice = 0;
        foreach (var tile in level.tiles)
        {
            if (tile is BlockTile block && (uint)block.type < counts.Length)
            {
                counts[(int)block.type]++;
            }

            if (tile.blockerType == BlockerType.Ice)
            {
                ice++;
            }
        }

        foreach (var kind in Piece.Kinds)
        {
            var id = kind.Id;
            if (Piece.IsColour(id))
            {
                if (counts[id] > 0 || level.availableColors.Contains((ColorBlockType)id))
                {
                    piecePools[id]?.Prewarm(cells + level.width);
                    burstPools[id]?.Prewarm(cells);
                }
            }
            else if (id == Piece.Collectable)
            {
                var collectables = level.collectableChance > 0 ? cells : counts[id];
                piecePools[id]?.Prewarm(collectables);
                burstPools[id]?.Prewarm(Math.Min(collectables, level.width));
            }
            else if (!kind.IsBooster)
            {
                piecePools[id]?.Prewarm(counts[id]);
                burstPools[id]?.Prewarm(counts[id]);
            }
        }

        icePool?.Prewarm(ice);
        iceParticlesPool?.Prewarm(ice);

        var boosters = cells / 4;
        var awarded = level.awardBoostersWithRemainingMoves ? Piece.Booster((int)level.awardedBoosterType) : Piece.Vacant;
        foreach (var kind in Piece.Kinds)
        {
            if (kind.IsBooster)
            {
                var bonus = kind.Id == awarded ? Math.Min(level.limit, cells) : 0;
                piecePools[kind.Id]?.Prewarm(Math.Max(boosters, bonus));
            }
        }

        GetComponent<Effects.BoardEffects>()?.Prewarm(cells);
        foreach (var kind in Piece.Kinds)
        {
            if (kind.IsBooster)
            {
                burstPools[kind.Id]?.Prewarm(boosters);
            }
        }

        boosterSpawnParticlesPool?.Prewarm(boosters);
    }

    /// <summary>Every pool of the set, for a reset of the whole board.</summary>
    public void GetAllPools(List<ObjectPool> results) => gameObject.GetComponentsInChildren(results, includeInactive: true);
}
