using System.Globalization;
using System.Numerics;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.UI;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>A tap on a block: the group it belongs to, its destruction, its points and the move.</summary>
public partial class GameScene
{
    private readonly List<TileEntity> matchedTilesBuffer = new();

    // The rules' flood fill, and the cells of the pieces a group list holds already; both reused.
    private readonly GroupFinder matchFinder = new();
    private int[] listedCells = [];

    /// <summary>Pieces destroyed since the level was laid out; a move's count is the difference across it.</summary>
    private int piecesDestroyed;

    /// <summary>Resolves a tap on a piece that is not a booster: its group goes, or a lone block costs a penalty.</summary>
    public void DestroyBlock(TileEntity blockToDestroy)
    {
        ArgumentNullException.ThrowIfNull(blockToDestroy);
        var tapIdx = CellOf(blockToDestroy);
        if (tapIdx < 0)
        {
            return;
        }

        var matchedTiles = matchedTilesBuffer;
        matchedTiles.Clear();
        GetMatchesAt(tapIdx, matchedTiles);
        if (matchedTiles.Count == 0)
        {
            blockToDestroy.GetComponent<Animator>()?.SetTrigger("NoMatches");
            SoundManager.instance?.PlaySound("CubePressError");
            GameEvents.RaiseLoneBlockTapped(tapIdx);
            ApplyPenalty();
            return;
        }

        var tapPosition = blockToDestroy.transform.position;
        var destroyedBefore = piecesDestroyed;
        var score = 0;
        foreach (var piece in matchedTiles)
        {
            var idx = CellOf(piece);
            if (blockers[idx] is not null)
            {
                score += DestroyIce(piece, idx);
            }

            score += DestroyConnectedStones(idx);
            score += DestroyTileEntity(piece, idx, true);
        }

        ShowScoreText(score, new Vector2(tapPosition.X, tapPosition.Y));
        UpdateScore(score);
        CreateBooster(matchedTiles.Count, tapIdx);
        CheckMirror();
        PerformMove(true);
        StartGravity();
        gameUi?.goalUi?.UpdateGoals(gameState);
        GameEvents.RaiseMoveMade(tapIdx, piecesDestroyed - destroyedBefore, score, gameState.score, currentLimit);
        matchedTiles.Clear();
    }

    /// <summary>
    /// Appends the group of equal-type pieces around <paramref name="go"/>, <paramref name="go"/>
    /// first and the rest in depth-first order (above, below, left, right); nothing for a lone piece.
    /// </summary>
    public void GetMatches(TileEntity go, List<TileEntity> matchedTiles)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(matchedTiles);
        var idx = CellOf(go);
        if (idx >= 0)
        {
            GetMatchesAt(idx, matchedTiles);
        }
    }

    /// <summary>The flood fill of <see cref="GetMatches"/> from a cell, worked out by the rules on the board read as bytes; listed pieces stay as they are.</summary>
    private void GetMatchesAt(int start, List<TileEntity> matchedTiles)
    {
        if (tileEntities[start] is not Block)
        {
            return;
        }

        var cells = ReadRuleCells();
        if (listedCells.Length < cells.Length)
        {
            listedCells = new int[cells.Length];
        }

        var listed = 0;
        foreach (var piece in matchedTiles)
        {
            if (CellOf(piece) is var cell and >= 0)
            {
                listedCells[listed++] = cell;
            }
        }

        foreach (var idx in matchFinder.CollectDepthFirst(cells, level.width, start, listedCells.AsSpan(0, listed)))
        {
            matchedTiles.Add(tileEntities[idx]!);
        }
    }

    private bool HasPartner(int idx, BlockType type) => GroupFinder.HasPartner(ReadRuleCells(), level.width, idx, (byte)type);

    /// <summary>The cell next to <paramref name="idx"/>: k = 0 above, 1 below, 2 left, 3 right; -1 off the board.</summary>
    public int Neighbour(int idx, int k)
    {
        var x = idx % level.width;
        var y = idx / level.width;
        switch (k)
        {
            case 0: y--; break;
            case 1: y++; break;
            case 2: x--; break;
            default: x++; break;
        }

        return IsInside(x, y) ? ToIndex(x, y) : -1;
    }

    /// <summary>Destroys the piece in cell <paramref name="tileIndex"/>, counts it for the goals and returns its points.</summary>
    public int DestroyTileEntity(TileEntity tileEntity, int tileIndex, bool playSound)
    {
        ArgumentNullException.ThrowIfNull(tileEntity);
        var block = tileEntity as Block;
        if (block is not null)
        {
            gameState.collectedBlocks[block.type] = course.Collect((byte)block.type);
        }

        var points = gameConfig.GetScore(tileEntity);
        PlayFragments(gamePools?.GetParticles(tileEntity), tileEntity.transform.position);
        effects?.Pop(tileEntity);
        if (block is not null)
        {
            // A kind with a sound of its own always makes it; other blocks pop when asked to.
            var sound = Art.Sounds.Of(PieceOf(block))?.name ?? (playSound ? Art.Sounds.CubePress.name : null);
            if (sound is not null)
            {
                SoundManager.instance?.PlaySound(sound);
            }
        }

        tileEntity.Explode();
        SetPiece(tileIndex, null);
        ReturnPiece(tileEntity);
        piecesDestroyed++;
        return points;
    }

    /// <summary>Places a piece-destruction or ice effect and plays its fragments; the effect returns itself when done.</summary>
    private static void PlayFragments(GameObject? effect, Vector3 position)
    {
        if (effect is null)
        {
            return;
        }

        effect.transform.position = position;
        if (effect.GetComponent<TileParticles>()?.fragmentParticles is { } fragments)
        {
            fragments.motionScale = Effects.BoardEffects.ParticleMotion;
            fragments.Play();
        }
    }

    /// <summary>Gives a piece back to its pool, stopping a fall it may still be making.</summary>
    private static void ReturnPiece(TileEntity piece)
    {
        piece.StopFall();
        piece.GetComponent<PooledObject>()?.Return();
    }

    /// <summary>A floating "+N" over the world point <paramref name="pos"/>.</summary>
    public void ShowScoreText(int score, Vector2 pos)
    {
        if (scoreTextPool is null)
        {
            return;
        }

        var obj = scoreTextPool.GetObject();
        if (obj.GetComponent<Text>() is { } text)
        {
            Tr.ShowCount(text, score, "+");
        }

        if (Camera.main is { } camera && obj.transform is RectTransform rect)
        {
            var screen = camera.WorldToScreenPoint(new Vector3(pos, 0f));
            PlaceOnCanvas(rect, Engine.Current.Screen.ScreenToCanvas(new Vector2(screen.X, screen.Y)));
        }

        obj.GetComponent<ScoreText>()?.StartAnimation();
    }

    /// <summary>Moves a user-interface object so that its pivot lies on a canvas point, whatever its parent.</summary>
    private static void PlaceOnCanvas(RectTransform rect, Vector2 canvasPoint)
    {
        if (rect.parent is not RectTransform parent)
        {
            rect.anchoredPosition = canvasPoint;
            return;
        }

        parent.GetCanvasMapping(out var offset, out var scale);
        var local = (canvasPoint - offset) / (scale == 0f ? 1f : scale);
        var parentRect = parent.LocalRect;
        var anchor = new Vector2(parentRect.x, parentRect.y) + (rect.anchorMin * new Vector2(parentRect.width, parentRect.height));
        rect.anchoredPosition = local - anchor;
    }

    /// <summary>Adds points to the level's score and shows the total.</summary>
    public void UpdateScore(int score)
    {
        course.AddScore(score);
        gameState.score = course.Score;
        if (gameUi?.scoreText is { } text)
        {
            Tr.ShowCount(text, gameState.score);
        }

        gameUi?.progressBar?.UpdateProgressBar(gameState.score);
    }

    /// <summary>Counts a move against a move limit and refreshes the goals; nothing while the bonus or collecting runs.</summary>
    public void PerformMove(bool updateLimits)
    {
        if (currentlyAwardingBoosters || currentlyAwardingCollectables)
        {
            return;
        }

        emptyRegenerations = 0;
        if (level.limitType == LimitType.Moves && updateLimits)
        {
            currentLimit = Math.Max(0, currentLimit - 1);
            UpdateLimitText();
        }

        gameUi?.goalUi?.UpdateGoals(gameState);
    }

    public static bool IsColorBlock(TileEntity? tileEntity) => tileEntity is Block { IsColorBlock: true };

    public static bool IsBoosterBlock(TileEntity? tileEntity) => tileEntity is Booster;

    public static bool IsEmptyBlock(TileEntity? tileEntity) => tileEntity is Block { type: BlockType.Empty };

    public static bool IsStoneBlock(TileEntity? tileEntity) => tileEntity is Block { type: BlockType.Stone };

    public bool IsValidTileEntity(TileDef tile) => IsInside(tile.x, tile.y);

    public bool IsInside(int x, int y) => x >= 0 && x < level.width && y >= 0 && y < level.height;

    /// <summary>The cell that holds this very piece, or -1 when it is not on the board.</summary>
    public int CellOf(TileEntity? piece)
    {
        if (piece is null)
        {
            return -1;
        }

        for (var i = 0; i < tileEntities.Count; i++)
        {
            if (ReferenceEquals(tileEntities[i], piece))
            {
                return i;
            }
        }

        return -1;
    }
}
