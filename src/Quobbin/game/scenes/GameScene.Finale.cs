using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using System.Numerics;
using Quobbin.Platform;
using Quobbin.Rules;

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

    /// <summary>Pieces that could take a booster when the bonus began, and boosters placed so far.</summary>
    public int countSpaces;

    public int countBoosters;

    private readonly List<int> awardableCells = new();

    /// <summary>The "Level complete!" moment on the board that opens every finale, before the bonus or the firing.</summary>
    public const float LEVEL_COMPLETE_TIME = Rules.LevelTiming.LEVEL_COMPLETE;

    // The finale's parts, one action on the agenda: the "Level complete!" moment, then the bonus
    // (a second, the banner, the placements) or the fire-only start, then the firings and the win popup.
    private const int FinaleOpened = 1;
    private const int BonusStart = 10;
    private const int BonusBanner = 11;
    private const int BonusBegins = 12;
    private const int BonusPlaced = 13;
    private const int Firing = 20;
    private const int FireOnlyStart = 30;
    private const int NothingToFire = 31;

    /// <summary>
    /// After the "Level complete!" moment, the bonus when the level asks for it and something is
    /// left of the limit, else only the firing of the boosters.
    /// </summary>
    public void StartFinale()
    {
        levelComplete?.Show(levelLocation is { } centre ? new Vector2(centre.position.X, centre.position.Y) : Vector2.Zero, CellSize * level.width);
        agenda.Start(AgendaKind.Finale, a: level.awardBoostersWithRemainingMoves && currentLimit >= 1 ? 1 : 0);
    }

    /// <summary>Starts the bonus: a banner, one booster of the level's kind per move or second left, then every booster fired.</summary>
    public AgendaHandle AwardBoosters() => agenda.Start(AgendaKind.Finale, BonusStart);

    /// <summary>Starts firing the boosters already on the board, one per half second; with none, the win popup opens after a second.</summary>
    public AgendaHandle DestroyBoosters() => agenda.Start(AgendaKind.Finale, FireOnlyStart);

    private void RunFinale(ref AgendaAction action)
    {
        switch (action.Phase)
        {
            case 0:
                action.Wait(FinaleOpened, LEVEL_COMPLETE_TIME);
                return;
            case FinaleOpened:
                action.Phase = action.A == 1 ? BonusStart : FireOnlyStart;
                RunFinale(ref action);
                return;
            case BonusStart:
                action.Wait(BonusBanner, 1f);
                return;
            case BonusBanner:
                OpenPopup<BoosterAwardPopup>(BOOSTER_AWARD_POPUP);
                action.Wait(BonusBegins, BoosterAwardPopup.SHOW_TIME);
                return;
            case BonusBegins:
                currentlyAwardingBoosters = true;
                countSpaces = Rules.Finale.Spaces(ReadRuleCells());
                countBoosters = 0;
                action.Phase = BonusPlaced;
                RunFinale(ref action);
                return;
            case BonusPlaced:
                // Each booster goes on a vacant cell or a colour block drawn at random; when none is left
                // the placement ends, whatever remains of the limit.
                if (currentLimit >= 1 && countBoosters < countSpaces && DrawAwardableCell() is var idx && idx >= 0)
                {
                    PlaceAwardedBooster(idx);
                    action.Wait(BonusPlaced, AWARD_STEP);
                    return;
                }

                action.Phase = Firing;
                RunFinale(ref action);
                return;
            case FireOnlyStart:
                if (FirstBooster() is null)
                {
                    action.Wait(NothingToFire, 1f);
                    return;
                }

                action.Phase = Firing;
                RunFinale(ref action);
                return;
            case Firing:
                if (FirstBooster() is { } booster)
                {
                    DestroyBooster(booster, false);
                    action.Wait(Firing, FIRE_STEP);
                    return;
                }

                OpenWinPopup();
                return;
            default:
                OpenWinPopup();
                return;
        }
    }

    /// <summary>One booster of the bonus on cell <paramref name="idx"/>, for a move or second of the limit.</summary>
    private void PlaceAwardedBooster(int idx)
    {
        ClearCell(idx);
        CreateBooster(level.awardedBoosterType, idx);
        CheckMirror();
        SoundManager.instance?.PlaySound("BoosterAward");
        currentLimit--;
        UpdateLimitText();
        countBoosters++;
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
