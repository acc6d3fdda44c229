using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Platform.Audio;
using Quobbin.Platform.Json;

namespace Quobbin.Game.Scenes;

/// <summary>The cell coordinates of a board index.</summary>
public readonly record struct TileDef(int x, int y);

/// <summary>
/// The game scene: one level laid out as a board of pooled pieces, and its play. Cells are
/// addressed by idx = x + y * width, row 0 at the top. The board lists hold one entry per cell.
/// </summary>
public partial class GameScene : BaseScene
{
    public const float SCALE_TILES = 0.85f;
    public const float SCALE_BACKGROUND = 0.85f;

    public const float timeBetweenMatchChecks = Rules.LevelTiming.DEAD_BOARD_CHECK;
    public const float timeBetweenMatchSuggestions = Rules.LevelTiming.HINT;
    public const float endGamePopupDelay = Rules.LevelTiming.END_GAME_POPUP_DELAY;

    /// <summary>Screens taller than this (height / width) scale down boards wider than eight columns.</summary>
    public const float SCALE_ASPECT_THRESHOLD = 1.9f;

    public const int SCALE_MIN_COLUMNS = 8;

    public const string BACKGROUND_TILES = "BackgroundTiles";
    public const string GOALS_POPUP = "Popups/LevelGoalsPopup";

    /// <summary>Whether the current level is drawn scaled down; kept by the app across scene loads.</summary>
    public static bool shouldScale => GameApp.Current.shouldScale;

    private readonly List<ObjectPool> poolBuffer = new();

    public GamePools? gamePools;
    public GameUi? gameUi;
    public Prefab? goalTemplate;
    public ObjectPool? scoreTextPool;
    public float blockFallSpeed = 0.3f;
    public float horizontalSpacing = 0.02f;
    public float verticalSpacing = 0.02f;
    public Transform? levelLocation;
    public Sprite? backgroundSprite;
    public Color backgroundColor = Color.white;
    public readonly List<AudioClip> gameSounds = new();

    public Level level = new();
    public readonly List<TileEntity?> tileEntities = new();
    public readonly List<GameObject?> blockers = new();
    public readonly List<Vector2> tilePositions = new();

    public readonly GameState gameState = new();
    public GameConfiguration gameConfig = new();

    public bool gameStarted;

    /// <summary>The level is decided: no more taps or end checks. The rules' course of the attempt keeps it.</summary>
    public bool gameFinished
    {
        get => course.Finished;
        set => course.MarkFinished(value);
    }

    public float blockWidth;
    public float blockHeight;

    /// <summary>Moves or seconds left; the rules' course of the attempt keeps it, and writes each change as a step.</summary>
    public int currentLimit
    {
        get => course.Limit;
        set => course.SetLimit(value);
    }

    public bool currentlyAwardingBoosters;
    public bool currentlyAwardingCollectables;

    /// <summary>The board's beams, rings, rays, pops and shake, and the win's banner (looks only; no rule reads them).</summary>
    public Effects.BoardEffects? effects;

    public Effects.LevelCompleteBanner? levelComplete;

    /// <summary>Distance between the centres of two neighbouring cells.</summary>
    public float CellSize => blockWidth + horizontalSpacing;

    protected override void Start()
    {
        LoadLevelData();
        ResetLevelData();
        CreateBackgroundTiles();
        SetPurchasableBoostersData();
        SoundManager.instance?.AddSounds(gameSounds);
    }

    protected override void OnDestroy() => SoundManager.instance?.RemoveSounds(gameSounds);

    /// <summary>Reads the configuration and the app root's level, and decides the board's scale.</summary>
    public void LoadLevelData()
    {
        var reader = new JsonObjectReader();
        gameConfig = FileUtils.LoadJsonFile<GameConfiguration>(reader, PuzzleMatchManager.CONFIGURATION_PATH);
        var number = PuzzleMatchManager.instance?.lastSelectedLevel ?? 0;
        level = FileUtils.LoadJsonFile<Level>(reader, LevelPath(number));
        GameApp.Current.shouldScale = ShouldScale(Screen.width, Screen.height, level.width);
        gamePools?.Prewarm(level);

        var boosterScale = shouldScale ? SCALE_TILES : 1f;
        foreach (var kind in Rules.Piece.Kinds)
        {
            if (kind.IsBooster && gamePools?.PiecePool(kind.Id) is { } pool)
            {
                pool.transform.localScale = new Vector3(boosterScale, boosterScale, boosterScale);
            }
        }
    }

    public static string LevelPath(int number) => ResourcePaths.Level(number);

    /// <summary>Boards wider than eight columns are drawn scaled down on screens taller than 1.9 times their width.</summary>
    public static bool ShouldScale(int screenWidth, int screenHeight, int levelWidth)
        => (float)screenHeight / screenWidth > SCALE_ASPECT_THRESHOLD && levelWidth > SCALE_MIN_COLUMNS;

    /// <summary>Lays the level out afresh: the state, every pool taken back, pieces, positions and ice, then the goals popup.</summary>
    public void ResetLevelData()
    {
        var pools = gamePools ?? throw new InvalidOperationException("The game scene has no pools.");
        StopBoardPlay();
        CancelBoosterMode();
        piecesDestroyed = 0;
        emptyRegenerations = 0;
        gameStarted = false;
        course.Reset();
        currentlyAwardingBoosters = false;
        currentlyAwardingCollectables = false;

        gameState.Reset();
        gameUi?.ResetForLevel(level);

        poolBuffer.Clear();
        pools.GetAllPools(poolBuffer);
        foreach (var pool in poolBuffer)
        {
            pool.Reset();
        }

        poolBuffer.Clear();
        tileEntities.Clear();
        blockers.Clear();
        tilePositions.Clear();

        for (var y = 0; y < level.height; y++)
        {
            for (var x = 0; x < level.width; x++)
            {
                var idx = x + (y * level.width);
                var piece = pools.GetTileEntity(level, level.tiles[idx]);
                if (piece is null)
                {
                    tileEntities.Add(null);
                    continue;
                }

                var obj = CreateBlock(piece.gameObject);
                if (obj.GetComponent<SpriteRenderer>() is { } spriteRenderer)
                {
                    blockWidth = spriteRenderer.bounds.size.X;
                    blockHeight = spriteRenderer.bounds.size.Y;
                    spriteRenderer.sortingOrder = level.height - y;
                }

                obj.transform.position = new Vector3((blockWidth + horizontalSpacing) * x, -(blockHeight + verticalSpacing) * y, 0f);
                tileEntities.Add(piece);
            }
        }

        var anchorY = levelLocation?.position.Y ?? 0f;
        foreach (var entity in tileEntities)
        {
            if (entity is null)
            {
                // A cell without a piece keeps its slot; its centre is still part of the board's grid.
                tilePositions.Add(CellCentre(tilePositions.Count, anchorY));
                continue;
            }

            var p = entity.transform.position;
            var nx = p.X - ((blockWidth + horizontalSpacing) * (level.width - 1) * 0.5f);
            var ny = p.Y + ((blockHeight + verticalSpacing) * (level.height - 1) * 0.5f) + anchorY;
            entity.transform.position = new Vector3(nx, ny, p.Z);
            tilePositions.Add(new Vector2(nx, ny));
        }

        var iceScale = shouldScale ? SCALE_TILES : 1f;
        for (var idx = 0; idx < level.tiles.Count; idx++)
        {
            if (level.tiles[idx].blockerType == BlockerType.Ice && pools.icePool is { } icePool)
            {
                var ice = icePool.GetObject();
                ice.transform.position = new Vector3(tilePositions[idx], 0f);
                ice.transform.localScale = new Vector3(iceScale, iceScale, iceScale);
                if (ice.GetComponent<SpriteRenderer>() is { } iceRenderer)
                {
                    iceRenderer.sortingOrder = 10;
                }

                blockers.Add(ice);
            }
            else
            {
                blockers.Add(null);
            }
        }

        LayRuleBoard();
        var goals = level.goals;
        OpenPopup<LevelGoalsPopup>(GOALS_POPUP, popup => popup.SetGoals(goals));
        AnalyticsManager.LevelStart(level.id);
        GameEvents.RaiseLevelLaidOut(this);
    }

    private Vector2 CellCentre(int idx, float anchorY)
    {
        var x = idx % level.width;
        var y = idx / level.width;
        return new Vector2(
            ((blockWidth + horizontalSpacing) * x) - ((blockWidth + horizontalSpacing) * (level.width - 1) * 0.5f),
            (-(blockHeight + verticalSpacing) * y) + ((blockHeight + verticalSpacing) * (level.height - 1) * 0.5f) + anchorY);
    }

    /// <summary>Every piece enters the board through here: it plays its spawn hook.</summary>
    public GameObject CreateBlock(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.GetComponent<TileEntity>()?.Spawn();
        return obj;
    }

    /// <summary>Draws a background tile under every cell that is not a hole.</summary>
    public void CreateBackgroundTiles()
    {
        var root = new GameObject(BACKGROUND_TILES);
        var scale = shouldScale ? SCALE_BACKGROUND : 1f;
        for (var idx = 0; idx < level.tiles.Count && idx < tileEntities.Count; idx++)
        {
            if (level.tiles[idx] is BlockTile { type: BlockType.Empty })
            {
                continue;
            }

            var tile = new GameObject("Background", root.transform);
            tile.transform.localScale = new Vector3(scale, scale, scale);
            var spriteRenderer = tile.AddComponent<SpriteRenderer>();
            spriteRenderer.sprite = backgroundSprite;
            spriteRenderer.color = backgroundColor;
            spriteRenderer.sortingLayerName = "Game";
            spriteRenderer.sortingOrder = -2;
            tile.transform.position = tileEntities[idx] is { } entity ? entity.transform.position : new Vector3(tilePositions[idx], 0f);
        }
    }

    /// <summary>The x and y of a board index.</summary>
    public TileDef ToTileDef(int idx) => new(idx % level.width, idx / level.width);

    public int ToIndex(int x, int y) => x + (y * level.width);
}
