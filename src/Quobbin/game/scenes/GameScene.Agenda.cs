using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The level's due actions (gravity and its landing check, the countdown, penalties, regeneration,
/// the finale, the delayed end popups) kept on the rules' agenda, run on the scene's clocks. Each
/// kind's parts are in the partial file of its subject.
/// </summary>
public partial class GameScene : IAgendaHost, IAfterRoutines
{
    private readonly Agenda agenda;

    public GameScene() => agenda = new Agenda(this);

    /// <summary>Actions of the level started and not yet over (a move's gravity, the countdown, the finale, ...).</summary>
    public int AgendaCount => agenda.Count;

    int IAgendaHost.Frame => Engine.Current.FrameCount;

    double IAgendaHost.Now(AgendaClock clock) => clock == AgendaClock.Play ? playClock.Now : Engine.Current.GameTime;

    bool IAgendaHost.IsHeld(AgendaClock clock) => clock == AgendaClock.Play && playClock.IsHeld;

    void IAgendaHost.Run(ref AgendaAction action)
    {
        switch (action.Kind)
        {
            case AgendaKind.Gravity:
                RunGravity(ref action);
                break;
            case AgendaKind.Countdown:
                RunCountdown(ref action);
                break;
            case AgendaKind.Penalty:
                RunPenalty(ref action);
                break;
            case AgendaKind.Regeneration:
                RunRegeneration(ref action);
                break;
            case AgendaKind.Finale:
                RunFinale(ref action);
                break;
            case AgendaKind.OutOfLimitPopup:
                RunDelayedPopup(ref action, lose: false);
                break;
            case AgendaKind.LosePopup:
                RunDelayedPopup(ref action, lose: true);
                break;
        }
    }

    /// <summary>
    /// The agenda steps after the frame's routines and before its tweens, where its actions ran as
    /// routines: what a pass starts falling moves in the same frame (a tap a frame later hits the
    /// pieces where they were), and a popup whose opening was asked for before an action (the dead
    /// board's notice before its regeneration) still opens first. A tap, made in Update, comes
    /// before the due actions of its frame.
    /// </summary>
    void IAfterRoutines.StepAfterRoutines()
    {
        agenda.Step();
        RaiseCourseEvents();
    }

    protected override void OnEnable() => Engine.Current.AddAfterRoutines(this);

    /// <summary>A disabled scene's actions stop, as its routines do.</summary>
    protected override void OnDisable()
    {
        Engine.Current.RemoveAfterRoutines(this);
        agenda.Clear();
    }

    /// <summary>The continue offer or the lose popup, <see cref="endGamePopupDelay"/> after it was asked for.</summary>
    private void RunDelayedPopup(ref AgendaAction action, bool lose)
    {
        if (action.Phase == 0)
        {
            action.Wait(1, endGamePopupDelay);
            return;
        }

        if (lose)
        {
            OpenLosePopup();
        }
        else
        {
            OpenNoMovesOrTimePopup();
        }
    }
}
