using Quobbin.Game.Common;
using Quobbin.LevelDesigner.Model;
using Quobbin.Platform.Json;
using Quobbin.Rules;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>
/// One game: won or not, the moves or seconds used and left, the final score (after the finale
/// for a win), the score at the win itself (before the finale; 0 for a loss), and the colour bombs
/// that groups earned during play.
/// </summary>
internal readonly record struct RunResult(bool Won, int Used, int LimitLeft, int Score, int ScoreAtWin = 0, int ColourBombs = 0);

/// <summary>
/// Plays a level on the <see cref="Board"/> with a player model, settled move after settled
/// move. A move level counts taps; a time level keeps the game's clock: the countdown takes its
/// first second at once, a tap is taken while time is left, and a move takes the game's gravity
/// pauses (0.6 s a pass) plus the player's look at the board. Each run is fixed by its seed alone.
/// </summary>
internal sealed class LevelSimulator
{
    /// <summary>
    /// How long a player looks at a still board before a tap on a time-limited level. A move takes
    /// about 0.6 s to settle, so this makes roughly one tap a second, a steady human pace.
    /// </summary>
    public const float HUMAN_PAUSE = 0.35f;

    /// <summary>Seconds of one gravity pass with its landing: the game's 0.1 s delay and 0.5 s wait.</summary>
    public const float PASS_SECONDS = LevelTiming.PASS;

    /// <summary>The game checks for a dead board every 1.5 s of idle time.</summary>
    public const float DEAD_BOARD_SECONDS = LevelTiming.DEAD_BOARD_CHECK;

    /// <summary>Dead boards in a row after which a game counts as lost (a board left without colour blocks).</summary>
    public const int MAX_REGENERATIONS = 20;

    /// <summary>Taps after which a game without a limit counts as lost.</summary>
    public const int MAX_TAPS = 400;

    private readonly GameConfiguration configuration;
    private readonly Dictionary<string, LevelRules> rules = new(StringComparer.Ordinal);

    public LevelSimulator(string configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        this.configuration = new JsonObjectReader().Read<GameConfiguration>(configuration, "game_configuration");
    }

    /// <summary>Plays <paramref name="levelJson"/> (the file's text) once with <paramref name="seed"/>.</summary>
    public RunResult Play(int levelId, string levelJson, int seed, Player player = Player.Novice)
    {
        ArgumentNullException.ThrowIfNull(levelJson);
        if (!rules.TryGetValue(levelJson, out var level))
        {
            level = LevelCompiler.Compile(new JsonObjectReader().Read<Level>(levelJson, ResourcePaths.Level(levelId)), configuration);
            rules[levelJson] = level;
        }

        return Play(level, seed, player);
    }

    public static RunResult Play(LevelRules rules, int seed, Player player)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var board = new Board(rules);
        board.Lay(seed);
        var model = PlayerModels.Create(player, rules, seed);
        var timed = rules.LimitKind == LimitKind.Time;
        var limit = rules.Limit;
        var clock = 0f;
        var settledAt = 0f;
        var regenerations = 0;
        while (!board.Won && board.Moves < MAX_TAPS)
        {
            var tapAt = timed ? settledAt + HUMAN_PAUSE + (1f / 60f) : 0f;
            if (timed ? SecondsLeft(limit, tapAt) <= 0 : board.Moves >= limit)
            {
                break;
            }

            if (model.Choose(board) is not { } cell)
            {
                if (++regenerations > MAX_REGENERATIONS)
                {
                    break;
                }

                board.Regenerate();
                settledAt += DEAD_BOARD_SECONDS;
                continue;
            }

            regenerations = 0;
            board.Tap(cell);
            clock = tapAt;
            settledAt = tapAt + (PASS_SECONDS * board.LastPasses) + (1f / 60f);
        }

        var won = board.Won && (!timed || settledAt <= limit);
        var used = timed ? UsedSeconds(clock, settledAt) : board.Moves;
        var left = won ? (timed ? Math.Max(0, SecondsLeft(limit, settledAt)) : limit - board.Moves) : 0;
        var scoreAtWin = won ? board.Score : 0;
        var colourBombs = board.EarnedOf(Piece.ColorBomb);
        if (won)
        {
            board.PlayFinale(left);
        }

        return new RunResult(won, Math.Min(used, timed ? int.MaxValue : limit), left, board.Score, scoreAtWin, colourBombs);
    }

    /// <summary>What the countdown shows at time <paramref name="t"/>: it takes its first second when play starts.</summary>
    private static int SecondsLeft(int limit, float t) => limit - 1 - (int)MathF.Floor(t);

    /// <summary>The shortest limit in seconds that takes the last tap at <paramref name="tapAt"/> and still has time left when its move settles.</summary>
    private static int UsedSeconds(float tapAt, float settledAt) => Math.Max((int)MathF.Floor(tapAt) + 2, (int)MathF.Ceiling(settledAt));

    /// <summary>The seed of run <paramref name="run"/> of a level: independent of how runs are shared out among workers.</summary>
    public static int RunSeed(int baseSeed, int levelId, int run)
        => unchecked((int)Mix((uint)baseSeed ^ Mix((uint)levelId * 0x9E3779B9u) ^ Mix((uint)run + 0x7F4A7C15u)) & 0x7fffffff);

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x = unchecked(x * 0x7feb352du);
        x ^= x >> 15;
        x = unchecked(x * 0x846ca68bu);
        x ^= x >> 16;
        return x;
    }
}
