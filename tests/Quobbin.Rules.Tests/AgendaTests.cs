/*
 * Tests the agenda, which runs actions in parts with waits between them, against a scripted host
 * that writes down what ran and when. The host turns short texts into waits, starts and side
 * effects, then plays frames: it moves its clocks, makes that frame's starts and steps the agenda.
 * The agenda calls back into the host's Run for each part, which logs it, asks for the next wait
 * and may start, stop or drop actions. The tests then compare the log, or query the agenda between
 * frames.
 */
using System.Globalization;
using System.Text;
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>The level's due actions on a manual clock: which part of which action runs in which frame, and in what order.</summary>
public class AgendaTests
{
    /// <summary>
    /// In the first case B starts at 0.5 s and A at 1.0 s, and both are due at 1.5 s in frame 3,
    /// where B goes first because it started first. In the billionth-of-a-second case both are due
    /// at 1.0 s: frame 2 is 1.5 billionths short and runs nothing, frame 3 is 0.8 billionths short
    /// and runs them.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // name; each action's waits (p: on the play clock, f: the next frame); starts and what parts do
        // (frame:X starts X before that frame's step, X1>Y: X's part 1 starts Y, X1!Y stops Y, X1# drops
        // every action); the frames (their seconds, h: the play clock held); the parts run, as X<part>@<frame>
        {
            "due actions run in start order, not in the order of their due times",
            "A=0.5 B=1", "1:B 2:A", "0.5 0.5 0.5 0.5",
            "B0@1 A0@2 B1@3 A1@3"
        },
        {
            "the first part runs at once and an action never runs twice in the frame it started",
            "A=f B=f", "1:A A1>B", "0.5 0.5 0.5 0.5",
            "A0@1 A1@2 B0@2 B1@3"
        },
        {
            "an action started by another one's part runs its first part inside that part, before the actions after it",
            "A=0.5 B=0.5 C=0.5", "1:A 1:B A1>C", "0.5 0.5 0.5 0.5",
            "A0@1 B0@1 A1@2 C0@2 B1@2 C1@3"
        },
        {
            "a wait is over within a billionth of a second of its end, and not before",
            "A=0.5 B=0.5", "1:A 1:B", "0.5 0.4999999985 0.0000000007 0.0000000003",
            "A0@1 B0@1 A1@3 B1@3"
        },
        {
            "a wait on the play clock holds while it is held; one on game time does not",
            "A=1p B=1", "1:A 1:B", "0.5 h0.5 h0.5 0.5 0.5 0.5",
            "A0@1 B0@1 B1@3 A1@5"
        },
        {
            "dropped actions of a board laid out again never run; one started after runs",
            "A=0.5 B=0.5", "1:A 2:# 2:B", "0.5 0.5 0.5 0.5",
            "A0@1 B0@2 B1@3"
        },
        {
            "a part that drops every action ends its own, and the one it starts afterwards goes on",
            "A=0.5,0.5 B=0.5 C=0.5", "1:A 1:B A1# A1>C", "0.5 0.5 0.5 0.5",
            "A0@1 B0@1 A1@2 C0@2 C1@3"
        },
        {
            "a part that stops a later action due in the same frame keeps it from running",
            "A=0.5 B=0.5,0.5", "1:A 1:B A1!B", "0.5 0.5 0.5 0.5",
            "A0@1 B0@1 A1@2"
        },
        {
            "a part that stops its own action ends it there",
            "A=0.5,0.5", "1:A A1!A", "0.5 0.5 0.5 0.5",
            "A0@1 A1@2"
        },
        {
            "overlapping gravity passes: a second move's pass runs between the first one's pass and its landing",
            "A=0.125,0.5 B=0.125,0.5", "1:A 3:B", "0.125 0.125 0.125 0.125 0.125 0.125 0.125 0.125 0.125",
            "A0@1 A1@2 B0@3 B1@4 A2@6 B2@8"
        },
        {
            "overlapping passes due in one frame keep their start order at each wait",
            "A=0.25,0.25 B=0.125,0.25", "1:A 2:B", "0.125 0.125 0.125 0.125 0.125 0.125",
            "A0@1 B0@2 A1@3 B1@3 A2@5 B2@5"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parts_run_in_the_frame_and_order_the_routines_ran_them(string name, string actions, string events, string frames, string expected)
    {
        var host = new ScriptedHost(actions, events);

        host.Play(frames);

        // Assert.True is used for its message, which names the case and shows both logs in full.
        Assert.True(expected == host.Log, $"{name}: expected {expected}, ran {host.Log}");
    }

    /// <summary>
    /// After one frame both clocks stand at 0.5 s, so A is due at 1.5 s of play time and B at 2.5 s
    /// of game time.
    /// </summary>
    [Fact]
    public void The_next_due_time_skips_held_waits_and_ended_actions()
    {
        var host = new ScriptedHost("A=1p B=2 C=f", "1:A 1:B");
        host.Play("0.5");
        Assert.Equal(1.0, host.Agenda.SecondsUntilDue(), 9);

        // Set by hand between frames, so no time passes. A's wait no longer counts, and B's 2
        // seconds are the nearest.
        host.Hold = true;
        Assert.Equal(2.0, host.Agenda.SecondsUntilDue(), 9);

        // C waits only for the next frame, which counts as due in 0 seconds.
        var c = host.Start('C');
        Assert.Equal(0.0, host.Agenda.SecondsUntilDue());
        host.Agenda.Stop(c);
        host.Agenda.Stop(host.Handles['B']);
        // A is still there but held, so nothing has a due time even though the count below is 1.
        Assert.Equal(double.PositiveInfinity, host.Agenda.SecondsUntilDue());
        Assert.Equal(1, host.Agenda.Count);
        Assert.True(host.Agenda.IsRunning(host.Handles['A']));
        Assert.False(host.Agenda.IsRunning(default));
    }

    /// <summary>
    /// Ten actions go into an agenda made for four, so it has to grow without losing one or
    /// changing their order.
    /// </summary>
    [Fact]
    public void More_actions_at_once_than_the_first_guess_all_run_in_order()
    {
        var host = new ScriptedHost("A=0.5 B=0.5", string.Empty);
        var agenda = new Agenda(host, capacity: 4);
        // The host starts and steps whatever agenda this property holds, so it must be swapped
        // before the first Start.
        host.Agenda = agenda;
        for (var i = 0; i < 10; i++)
        {
            host.Start(i % 2 == 0 ? 'A' : 'B');
        }

        host.Play("0.5 0.5");

        Assert.Equal(0, agenda.Count);
        var names = Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? "A" : "B").ToArray();
        Assert.Equal(string.Join(" ", names.Select(n => n + "0@0").Concat(names.Select(n => n + "1@1"))), host.Log);
    }

    /// <summary>
    /// A host whose actions are scripts: the waits of their parts and what a part does to other
    /// actions. Each script is named by a letter and carried in the action's <see cref="AgendaAction.A"/>.
    /// </summary>
    private sealed class ScriptedHost : IAgendaHost
    {
        /// <summary>
        /// By action letter, the wait after each part. A script of n waits has n + 1 parts.
        /// </summary>
        private readonly Dictionary<char, string[]> waits = new();
        private readonly List<(int Frame, string What)> starts = new();
        /// <summary>
        /// By action letter and part number, what that part does to other actions, in the order
        /// written.
        /// </summary>
        private readonly Dictionary<(char, int), List<string>> triggers = new();
        private readonly StringBuilder log = new();
        /// <summary>
        /// Seconds since the host was made. The play clock falls behind this one by the length of
        /// the held frames.
        /// </summary>
        private double gameTime;
        private double playTime;

        public ScriptedHost(string actions, string events)
        {
            Agenda = new Agenda(this);
            foreach (var action in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Skips the letter and the equals sign: "A=0.5,0.5" gives two waits and so parts
                // 0, 1 and 2.
                waits[action[0]] = action[2..].Split(',');
            }

            foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // A leading digit means a start at a frame, such as "2:B". Anything else belongs
                // to a part: "A1>C" is stored under A and 1 as ">C". Frame numbers may have
                // several digits, part numbers only one.
                if (char.IsDigit(e[0]))
                {
                    var colon = e.IndexOf(':', StringComparison.Ordinal);
                    starts.Add((int.Parse(e[..colon], CultureInfo.InvariantCulture), e[(colon + 1)..]));
                    continue;
                }

                var key = (e[0], e[1] - '0');
                if (!triggers.TryGetValue(key, out var list))
                {
                    triggers[key] = list = new List<string>();
                }

                list.Add(e[2..]);
            }
        }

        public Agenda Agenda { get; set; }

        /// <summary>
        /// The latest handle of each letter. Starting a letter again replaces its entry, and the
        /// earlier action can no longer be stopped by name.
        /// </summary>
        public Dictionary<char, AgendaHandle> Handles { get; } = new();

        public bool Hold { get; set; }

        public int Frame { get; private set; }

        public string Log => log.ToString().TrimEnd();

        public double Now(AgendaClock clock) => clock == AgendaClock.Play ? playTime : gameTime;

        public bool IsHeld(AgendaClock clock) => clock == AgendaClock.Play && Hold;

        /// <summary>
        /// The agenda runs part 0 inside its Start, so the handle is recorded only after that part
        /// has returned. A part 0 cannot stop its own action through Handles.
        /// </summary>
        public AgendaHandle Start(char name) => Handles[name] = Agenda.Start(AgendaKind.Gravity, a: name);

        /// <summary>Frames of the given seconds each (h: with the play clock held), each with its starts and then the agenda's step.</summary>
        public void Play(string frames)
        {
            foreach (var frame in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Set anew for each frame, so a value given by hand lasts only until the next
                // frame played.
                Hold = frame[0] == 'h';
                var seconds = double.Parse(Hold ? frame[1..] : frame, CultureInfo.InvariantCulture);
                Frame++;
                // The clocks move before the starts, so an action started in this frame counts its
                // wait from the frame's new time. With frames of 0.5 s, A=0.5 started in frame 1
                // runs its part 1 in frame 2.
                gameTime += seconds;
                if (!Hold)
                {
                    playTime += seconds;
                }

                foreach (var (at, what) in starts)
                {
                    if (at == Frame)
                    {
                        Do(what);
                    }
                }

                // Comes after the starts, so the first part of a new action is logged ahead of
                // older actions' parts due in the same frame.
                Agenda.Step();
            }
        }

        /// <summary>
        /// Logs the part, asks for the wait before the next one and only then carries out the
        /// part's effects. In that order a part that stops its own action, as in "A1!A", cancels a
        /// wait already asked for.
        /// </summary>
        public void Run(ref AgendaAction action)
        {
            var name = (char)action.A;
            log.Append(CultureInfo.InvariantCulture, $"{name}{action.Phase}@{Frame} ");
            // Read before a wait is requested, so the lookup of effects below uses the part now
            // running.
            var part = action.Phase;
            var script = waits[name];
            // Past the last wait nothing is requested, and the action ends with this part.
            if (part < script.Length)
            {
                var wait = script[part];
                if (wait == "f")
                {
                    action.WaitFrame(part + 1);
                }
                else if (wait.EndsWith('p'))
                {
                    action.Wait(part + 1, float.Parse(wait[..^1], CultureInfo.InvariantCulture), AgendaClock.Play);
                }
                else
                {
                    action.Wait(part + 1, float.Parse(wait, CultureInfo.InvariantCulture));
                }
            }

            if (triggers.TryGetValue((name, part), out var list))
            {
                foreach (var what in list)
                {
                    // A start in here calls Run again before this one returns, which puts C0
                    // straight after A1 in the log.
                    Do(what);
                }
            }
        }

        /// <summary>
        /// Serves both notations: a start at a frame gives a bare letter or #, a part's effect
        /// begins with &gt;, ! or #. Stopping a letter that was never started throws, as it has no
        /// handle.
        /// </summary>
        private void Do(string what)
        {
            switch (what[0])
            {
                case '#':
                    Agenda.Clear();
                    break;
                case '>':
                    Start(what[1]);
                    break;
                case '!':
                    Agenda.Stop(Handles[what[1]]);
                    break;
                default:
                    Start(what[0]);
                    break;
            }
        }
    }
}
