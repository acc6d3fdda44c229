namespace Quobbin.Rules;

/// <summary>The clock a wait of the agenda counts on.</summary>
public enum AgendaClock : byte
{
    /// <summary>Game time: a move under way falls and lands on it whatever is over the board.</summary>
    Game,

    /// <summary>The level's own time, which stands still while the player reads a popup of theirs.</summary>
    Play,
}

/// <summary>The actions a level has due: each kind is a sequence of parts with waits between them.</summary>
public enum AgendaKind : byte
{
    /// <summary>A move's gravity pass after <see cref="LevelTiming.GRAVITY_DELAY"/>, then its landing check after <see cref="LevelTiming.LANDING_TIME"/>.</summary>
    Gravity,

    /// <summary>A time limit counting down a second at a time on the play clock.</summary>
    Countdown,

    /// <summary>A penalty counting the limit down in <see cref="LevelTiming.PENALTY_STEP"/> steps on the play clock.</summary>
    Penalty,

    /// <summary>A dead board replaced a frame after its notice was asked for.</summary>
    Regeneration,

    /// <summary>A won level's "Level complete!" moment, its bonus and firings, then the win popup.</summary>
    Finale,

    /// <summary>The continue offer of a level out of moves or time, after <see cref="LevelTiming.END_GAME_POPUP_DELAY"/>.</summary>
    OutOfLimitPopup,

    /// <summary>The lose popup of a board that can never move again, after <see cref="LevelTiming.END_GAME_POPUP_DELAY"/>.</summary>
    LosePopup,
}

/// <summary>Names one action started on an <see cref="Agenda"/>; the default names none.</summary>
public readonly record struct AgendaHandle(int Id);

/// <summary>
/// One due action: its kind, the part it goes on with (<see cref="Phase"/>) and a counter of its
/// own (<see cref="A"/>). The host's <see cref="IAgendaHost.Run"/> carries out the part that is
/// due and ends it with <see cref="Wait"/> or <see cref="WaitFrame"/>; a part that asks for
/// neither ends the action.
/// </summary>
public struct AgendaAction
{
    public AgendaKind Kind { get; internal set; }

    public int Id { get; internal set; }

    /// <summary>Where the action goes on when it is next due; 0 for its first part.</summary>
    public int Phase;

    /// <summary>A counter the action keeps between its parts (what it means is the action's own).</summary>
    public int A;

    internal double ResumeAt;
    internal float WaitSeconds;
    internal AgendaClock Clock;
    internal bool Waiting;
    internal bool Done;
    internal int LastStepFrame;

    /// <summary>Goes on at <paramref name="phase"/> once <paramref name="seconds"/> of <paramref name="clock"/> have passed.</summary>
    public void Wait(int phase, float seconds, AgendaClock clock = AgendaClock.Game)
    {
        Phase = phase;
        WaitSeconds = seconds;
        Clock = clock;
        Waiting = true;
    }

    /// <summary>Goes on at <paramref name="phase"/> on the next frame (a frame never runs an action twice).</summary>
    public void WaitFrame(int phase) => Wait(phase, 0f);
}

/// <summary>What an <see cref="Agenda"/> runs on: the frame and the clocks, and the parts of the actions.</summary>
public interface IAgendaHost
{
    /// <summary>The number of the frame being run.</summary>
    int Frame { get; }

    /// <summary>The reading of <paramref name="clock"/>, in seconds.</summary>
    double Now(AgendaClock clock);

    /// <summary>Whether <paramref name="clock"/> stands still now (its waits are not due until it runs again).</summary>
    bool IsHeld(AgendaClock clock);

    /// <summary>Carries out the part of <paramref name="action"/> that is due and says what it waits for next.</summary>
    void Run(ref AgendaAction action);
}

/// <summary>
/// The level's due actions, run in the order they were started. A started action's first part
/// runs at once, and it is not run again in the frame it started; a wait is over once its clock
/// reads <c>now + 1e-9 &gt;= resume</c>, a wait on a held clock holds with it. Laying a board out
/// anew drops its actions (<see cref="Clear"/>). The actions live in a preallocated array: starting,
/// running and stopping them allocates nothing once the array has its size.
/// </summary>
public sealed class Agenda
{
    private const double DueTolerance = 1e-9;

    private readonly IAgendaHost host;
    private AgendaAction[] actions;
    private int count;
    private int nextId = 1;
    private bool stepping;

    public Agenda(IAgendaHost host, int capacity = 32)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        actions = new AgendaAction[Math.Max(4, capacity)];
    }

    /// <summary>Actions started and not yet ended or stopped.</summary>
    public int Count
    {
        get
        {
            var running = 0;
            for (var i = 0; i < count; i++)
            {
                if (!actions[i].Done)
                {
                    running++;
                }
            }

            return running;
        }
    }

    /// <summary>Starts an action at <paramref name="phase"/> and runs that part at once.</summary>
    public AgendaHandle Start(AgendaKind kind, int phase = 0, int a = 0)
    {
        if (count == actions.Length && !stepping)
        {
            Compact();
        }

        if (count == actions.Length)
        {
            // More actions at once than ever before: the array grows once and keeps its size.
            Array.Resize(ref actions, actions.Length * 2);
        }

        var id = nextId++;
        actions[count++] = new AgendaAction { Kind = kind, Id = id, Phase = phase, A = a };
        Advance(count - 1);
        return new AgendaHandle(id);
    }

    /// <summary>Stops an action where it stands; stopping none or one that has ended does nothing.</summary>
    public void Stop(AgendaHandle handle)
    {
        if (IndexOf(handle.Id, 0) is var i and >= 0)
        {
            actions[i].Done = true;
        }
    }

    public bool IsRunning(AgendaHandle handle) => IndexOf(handle.Id, 0) is var i and >= 0 && !actions[i].Done;

    /// <summary>Drops every action: the board they belong to has been laid out again.</summary>
    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            actions[i].Done = true;
        }

        if (!stepping)
        {
            count = 0;
        }
    }

    /// <summary>Runs the due part of every action that was started before this frame's step, in start order.</summary>
    public void Step()
    {
        var frame = host.Frame;
        stepping = true;
        try
        {
            // Actions started during the step join the end of the array with this frame's mark, and wait for the next frame.
            for (var i = 0; i < count; i++)
            {
                ref var action = ref actions[i];
                if (action.Done || action.LastStepFrame == frame)
                {
                    continue;
                }

                if (host.Now(action.Clock) + DueTolerance < action.ResumeAt)
                {
                    continue;
                }

                Advance(i);
            }
        }
        finally
        {
            stepping = false;
        }

        Compact();
    }

    /// <summary>Seconds of game time until an action is due: 0 for one due on the next frame; infinity for none, or only waits on a held clock.</summary>
    public double SecondsUntilDue()
    {
        var due = double.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            ref var action = ref actions[i];
            if (action.Done || host.IsHeld(action.Clock))
            {
                continue;
            }

            due = Math.Min(due, Math.Max(0, action.ResumeAt - host.Now(action.Clock)));
        }

        return due;
    }

    /// <summary>
    /// Runs the part of the action at <paramref name="index"/> on a copy, since the part may start,
    /// stop or drop actions (and so move the array); the copy goes back unless the action was stopped meanwhile.
    /// </summary>
    private void Advance(int index)
    {
        var action = actions[index];
        action.LastStepFrame = host.Frame;
        action.Waiting = false;
        action.WaitSeconds = 0f;
        action.Clock = AgendaClock.Game;
        action.ResumeAt = 0;
        host.Run(ref action);

        var at = IndexOf(action.Id, index);
        if (at < 0 || actions[at].Done)
        {
            return;
        }

        if (!action.Waiting)
        {
            actions[at].Done = true;
            return;
        }

        action.ResumeAt = host.Now(action.Clock) + action.WaitSeconds;
        actions[at] = action;
    }

    private int IndexOf(int id, int hint)
    {
        if (id == 0)
        {
            return -1;
        }

        if (hint < count && actions[hint].Id == id)
        {
            return hint;
        }

        for (var i = 0; i < count; i++)
        {
            if (actions[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Closes the gaps of ended actions, keeping the rest in start order.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (!actions[i].Done)
            {
                actions[kept++] = actions[i];
            }
        }

        Array.Clear(actions, kept, count - kept);
        count = kept;
    }
}
