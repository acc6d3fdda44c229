/*
 * Turns engine and game events into a trace of one JSON object per line. The constructor
 * subscribes a handler to each event, and a handler builds its object as a chain: Begin opens it,
 * Number and Text add fields, and End closes, writes and flushes it. The chain fills one shared
 * buffer, so it has to reach End before another event begins. The first IOException while writing
 * ends the output for good, but the handlers stay subscribed until Dispose detaches them and
 * closes the output.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// Writes what happens in a run as JSON lines, one object per event with "frame" and "event".
/// It contains no wall-clock values, so two runs with the same seed and input give the same file.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Engine engine;
    private readonly TextWriter output;
    private readonly ILogSink? log;
    private readonly StringBuilder line = new();
    /// <summary>
    /// Kept from construction so that Dispose unsubscribes from the same object the constructor
    /// subscribed to.
    /// </summary>
    private readonly GameEvents events;
    private bool disposed;
    /// <summary>
    /// Set by End at the first failed write and never cleared; Dispose reads it to tell a failure
    /// already reported from a new one.
    /// </summary>
    private bool broken;

    /// <param name="log">Told once when the trace can no longer be written (a full disk); tracing stops then.</param>
    public TraceWriter(Engine engine, TextWriter output, ILogSink? log = null)
    {
        // The null checks come before the first subscription, so a refused argument leaves no
        // handler behind.
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        this.log = log;
        events = GameApp.Of(engine).Events;
        engine.SceneLoaded += OnSceneLoaded;
        events.PopupOpened += OnPopupOpened;
        events.PopupClosed += OnPopupClosed;
        events.LevelLaidOut += OnLevelLaidOut;
        events.MoveMade += OnMove;
        events.LoneBlockTapped += OnLoneBlock;
        events.BoosterFired += OnBooster;
        events.CollectableCollected += OnCollectable;
        events.PenaltyApplied += OnPenalty;
        events.BoardRegenerated += OnRegenerated;
        events.LevelWon += OnWon;
        events.LimitRanOut += OnOutOfLimit;
        events.WinPopupRequested += OnWinPopup;
        events.LeaderboardRowsShown += OnLeaderboardRows;
    }

    /// <summary>
    /// Opening empties an existing file at once; the new writer then owns the stream and closes it
    /// in Dispose.
    /// </summary>
    public static TraceWriter ToFile(Engine engine, string path) => new(engine, OpenFile(path));

    /// <summary>Creates (or empties) the trace file; throws the file system's error when it cannot be.</summary>
    public static TextWriter OpenFile(string path) =>
        new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = false, NewLine = "\n" };

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before the rest, so a second call returns early even if closing the output throws.
        disposed = true;
        engine.SceneLoaded -= OnSceneLoaded;
        events.PopupOpened -= OnPopupOpened;
        events.PopupClosed -= OnPopupClosed;
        events.LevelLaidOut -= OnLevelLaidOut;
        events.MoveMade -= OnMove;
        events.LoneBlockTapped -= OnLoneBlock;
        events.BoosterFired -= OnBooster;
        events.CollectableCollected -= OnCollectable;
        events.PenaltyApplied -= OnPenalty;
        events.BoardRegenerated -= OnRegenerated;
        events.LevelWon -= OnWon;
        events.LimitRanOut -= OnOutOfLimit;
        events.WinPopupRequested -= OnWinPopup;
        events.LeaderboardRowsShown -= OnLeaderboardRows;
        try
        {
            // Closing can flush text left from a failed write and fail again; that is swallowed
            // only after a reported failure, otherwise the IOException reaches the caller.
            output.Dispose();
        }
        catch (IOException) when (broken)
        {
            // Already told: the file system refused the last lines.
        }
    }

    private void OnSceneLoaded(string scene) => Begin("sceneLoaded").Text("scene", scene).End();

    private void OnPopupOpened(string path) => Begin("popupOpened").Text("path", path).End();

    private void OnPopupClosed(string path) => Begin("popupClosed").Text("path", path).End();

    /// <summary>
    /// The seed goes out with each level start, so the trace itself holds what is needed to repeat
    /// the run.
    /// </summary>
    private void OnLevelLaidOut(GameScene scene) => Begin("levelStart").Number("level", scene.level.id)
        .Number("width", scene.level.width).Number("height", scene.level.height).Number("seed", engine.Rng.Seed).End();

    private void OnMove(int cell, int pieces, int points, int score, int limit) => Begin("move").Number("cell", cell)
        .Number("pieces", pieces).Number("points", points).Number("score", score).Number("limit", limit).End();

    private void OnLoneBlock(int cell) => Begin("loneTap").Number("cell", cell).End();

    private void OnBooster(BoosterType type, int cell) => Begin("booster").Text("type", type.ToString()).Number("cell", cell).End();

    private void OnCollectable(int cell, int total) => Begin("collectable").Number("cell", cell).Number("total", total).End();

    private void OnPenalty(int penalty, int limitBefore) => Begin("penalty").Number("penalty", penalty).Number("limitBefore", limitBefore).End();

    private void OnRegenerated(int replaced) => Begin("regenerate").Number("replaced", replaced).End();

    private void OnWon(int level, int score, int limit) => Begin("won").Number("level", level).Number("score", score).Number("limit", limit).End();

    private void OnOutOfLimit(int level, int score) => Begin("outOfLimit").Number("level", level).Number("score", score).End();

    private void OnWinPopup(int level, int score, int stars) => Begin("result").Number("level", level).Number("score", score).Number("stars", stars).End();

    /// <summary>The rows a leaderboard screen shows, "rank name value" each (a "*" after the player's own name), joined by "; ".</summary>
    private void OnLeaderboardRows(string board, string tab, IReadOnlyList<LeaderboardRow> rows)
        => Begin("leaderboardRows").Text("board", board).Text("tab", tab)
            .Text("rows", string.Join("; ", rows.Select(r => r.Rank.ToString(CultureInfo.InvariantCulture) + " " + r.Name + (r.IsPlayer ? "*" : "") + " " + r.Value.ToString(CultureInfo.InvariantCulture)))).End();

    private TraceWriter Begin(string eventName)
    {
        line.Clear();
        // The first field has no comma before it and the object stays open, which is why the later
        // fields each bring their own leading comma.
        line.Append("{\"frame\":").Append(engine.FrameCount.ToString(CultureInfo.InvariantCulture));
        return Text("event", eventName);
    }

    private TraceWriter Number(string key, int value)
    {
        // Number("cell", 7) appends ,"cell":7 and the invariant culture keeps the minus sign the
        // same on every machine. Keys are not escaped, so they must be plain literals.
        line.Append(",\"").Append(key).Append("\":").Append(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    private TraceWriter Text(string key, string value)
    {
        // Encoding escapes quotes, backslashes and line breaks, so a value can neither end its
        // string early nor split the event over two lines.
        line.Append(",\"").Append(key).Append("\":\"").Append(JsonEncodedText.Encode(value).Value).Append('"');
        return this;
    }

    private void End()
    {
        // Checked only here: after a failure events still fill the buffer, but nothing is written.
        if (!disposed && !broken)
        {
            line.Append('}');

            // Each line reaches the file at once, so that a run that is killed keeps its last events.
            try
            {
                output.WriteLine(line);
                // Needed because OpenFile turns AutoFlush off.
                output.Flush();
            }
            catch (IOException e)
            {
                log?.Write(LogLevel.Error, $"error: the trace cannot be written any more ({e.Message}); tracing stops");
                broken = true;
            }
        }
    }
}
