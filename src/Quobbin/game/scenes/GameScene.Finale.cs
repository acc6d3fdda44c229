using System.Collections;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The finale of a won level: what is left of the limit becomes boosters when the level asks for
/// it, every booster on the board is fired, and then the win popup opens.
/// </summary>
public partial class GameScene
{
    public const string BOOSTER_AWARD_POPUP = "Popups/BoosterAwardPopup";
    public const string WIN_POPUP = "Popups/WinPopup";

    /// <summary>Pause between two boosters placed by the bonus.</summary>
    public const float AWARD_STEP = Rules.LevelTiming.AWARD_STEP;

    /// <summary>Pause after each booster fired by the finale.</summary>
    public const float FIRE_STEP = Rules.LevelTiming.FIRE_STEP;

    private static readonly WaitForSeconds AwardStep = new(AWARD_STEP);
    private static readonly WaitForSeconds FireStep = new(FIRE_STEP);
    private static readonly WaitForSeconds BannerWait = new(BoosterAwardPopup.SHOW_TIME);

    /// <summary>Pieces that could take a booster when the bonus began, and boosters placed so far.</summary>
    public int countSpaces;

    public int countBoosters;

    private readonly List<int> awardableCells = new();

    /// <summary>The "Level complete!" moment on the board that opens every finale, before the bonus or the firing.</summary>
    public const float LEVEL_COMPLETE_TIME = Rules.LevelTiming.LEVEL_COMPLETE;

    private static readonly WaitForSeconds LevelCompleteWait = new(LEVEL_COMPLETE_TIME);

    /// <summary>
    /// After the "Level complete!" moment, starts the bonus when the level asks for it and something
    /// is left of the limit, else only fires the boosters.
    /// </summary>
    public void StartFinale() => StartCoroutine(Finale(level.awardBoostersWithRemainingMoves && currentLimit >= 1));

    private IEnumerator Finale(bool award)
    {
        var generation = boardGeneration;
        levelComplete?.Show(levelLocation is { } centre ? new Vector2(centre.position.X, centre.position.Y) : Vector2.Zero, CellSize * level.width);
        yield return LevelCompleteWait;
        if (generation == boardGeneration)
        {
            yield return award ? AwardBoosters() : DestroyBoosters();
        }
    }

    /// <summary>The bonus: a banner, one booster of the level's kind per move or second left, then every booster fired.</summary>
    public IEnumerator AwardBoosters()
    {
        var generation = boardGeneration;
        yield return OneSecond;
        if (generation != boardGeneration)
        {
            yield break;
        }

        OpenPopup<BoosterAwardPopup>(BOOSTER_AWARD_POPUP);
        yield return BannerWait;
        if (generation != boardGeneration)
        {
            yield break;
        }

        currentlyAwardingBoosters = true;
        countSpaces = Rules.Finale.Spaces(ReadRuleCells());

        countBoosters = 0;

        // Each booster goes on a vacant cell or a colour block drawn at random; when none is left
        // the placement ends, whatever remains of the limit.
        while (currentLimit >= 1 && countBoosters < countSpaces && DrawAwardableCell() is var idx && idx >= 0)
        {
            if (tileEntities[idx] is { } piece)
            {
                tileEntities[idx] = null;
                ReturnPiece(piece);
            }

            CreateBooster(level.awardedBoosterType, idx);
            SoundManager.instance?.PlaySound("BoosterAward");
            currentLimit--;
            UpdateLimitText();
            countBoosters++;
            yield return AwardStep;
            if (generation != boardGeneration)
            {
                yield break;
            }
        }

        yield return FireRemainingBoosters(generation);
    }

    /// <summary>Fires the boosters already on the board, one per half second; with none, the win popup opens after a second.</summary>
    public IEnumerator DestroyBoosters()
    {
        var generation = boardGeneration;
        if (FirstBooster() is null)
        {
            yield return OneSecond;
            if (generation == boardGeneration)
            {
                OpenWinPopup();
            }

            yield break;
        }

        yield return FireRemainingBoosters(generation);
    }

    private IEnumerator FireRemainingBoosters(int generation)
    {
        while (FirstBooster() is { } booster)
        {
            DestroyBooster(booster, false);
            yield return FireStep;
            if (generation != boardGeneration)
            {
                yield break;
            }
        }

        OpenWinPopup();
    }

    /// <summary>The first booster in index order, row by row from the top-left.</summary>
    private Booster? FirstBooster() => Rules.Finale.FirstBooster(ReadRuleCells()) is var idx and >= 0 ? tileEntities[idx] as Booster : null;

    /// <summary>A cell drawn uniformly among the vacant ones and those holding a colour block; -1 when there is none.</summary>
    private int DrawAwardableCell() => Rules.Finale.DrawAwardableCell(ReadRuleCells(), CellScratch(), ref Rng.Gameplay.Generator);

    /// <summary>
    /// The win popup with the stars of the score. The win was stored when it was made; what the
    /// finale added is stored now, before the result is reported, and the popup shows that result.
    /// </summary>
    public void OpenWinPopup()
    {
        var id = level.id;
        var score = gameState.score;
        var stars = LevelResult.Stars(level, score);
        LevelResult.Store(id, stars, score);
        GameEvents.RaiseWinPopupRequested(id, score, stars);
        OpenPopup<WinPopup>(WIN_POPUP, popup =>
        {
            popup.SetStars(stars);
            popup.SetLevel(id);
            AnalyticsManager.LevelSuccess(id, score, stars);
            LevelReports.ReportWin(id, score);
            popup.SetScore(score);
            popup.SetGoals(gameUi?.goalUi?.group);
            ShowScoreGoal(popup);
        });
    }
}
