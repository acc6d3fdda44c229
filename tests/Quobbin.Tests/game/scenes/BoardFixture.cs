/*
 * Turns a live game board into short strings that tests can compare, and records what happens on
 * it. Board reads the scene's cells and pools without changing them, using one code per piece and
 * a star for a blocked cell. EventLog subscribes to the app's game events when it is created,
 * writes each as one line of text with the game time, and stops listening when disposed, so it
 * should be created before the moves of interest.
 */
using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Tests.Game.Scenes;

/// <summary>The board written in the codes of <see cref="GameWorld.Level"/>: rows joined by "|", "_" for a vacant cell, "*" for ice.</summary>
internal static class Board
{
    public static readonly string[] Sounds = ["CubePress", "CubePressError", "Ball", "Stone", "IceBreak", "Collectable", "Bomb", "ColorBomb", "Dynamite"];

    /// <summary>
    /// Goes row by row from y = 0 and left to right within a row, the order in which a level is
    /// written, so the result can be compared with the level's rows joined by "|".
    /// </summary>
    public static string Codes(GameScene scene) => string.Join("|", Enumerable.Range(0, scene.level.height).Select(y =>
        string.Join(" ", Enumerable.Range(0, scene.level.width).Select(x => Code(scene, scene.ToIndex(x, y))))));

    /// <summary>
    /// The piece and the blocker are looked up separately, so an empty cell that is blocked reads
    /// "_*".
    /// </summary>
    public static string Code(GameScene scene, int idx) => Kind(scene.tileEntities[idx]) + (scene.blockers[idx] is null ? "" : "*");

    /// <summary>
    /// The order of the cases matters: the special case of a bomb or block must come before the
    /// general one, or it would never be reached. Colour blocks are numbered from 1, so the type
    /// with value 0 reads "1".
    /// </summary>
    public static string Kind(TileEntity? piece) => piece switch
    {
        null => "_",
        Bomb { direction: Bomb.Direction.Horizontal } => "H",
        Bomb => "V",
        Dynamite => "D",
        ColorBomb => "X",
        Block { type: BlockType.Empty } => ".",
        Block { type: BlockType.Ball } => "B",
        Block { type: BlockType.Stone } => "S",
        Block { type: BlockType.Collectable } => "C",
        Block block => ((int)block.type + 1).ToString(CultureInfo.InvariantCulture),
        _ => "?",
    };

    /// <summary>The cells of pieces as "x,y" in list order.</summary>
    public static string Cells(GameScene scene, IEnumerable<TileEntity> pieces) => string.Join(" ", pieces.Select(p =>
    {
        var idx = scene.CellOf(p);
        // Turns the index back into column and row: on a board 7 wide, index 9 gives 9 % 7 = 2 and
        // 9 / 7 = 1, so "2,1". A piece that is no longer in a cell reads "off".
        return idx < 0 ? "off" : $"{idx % scene.level.width},{idx / scene.level.width}";
    }));

    /// <summary>
    /// Counts cells without a piece. An Empty block, written ".", is a piece and is not counted.
    /// </summary>
    public static int Vacant(GameScene scene) => scene.tileEntities.Count(t => t is null);

    /// <summary>Active copies under a pool's object.</summary>
    public static IEnumerable<GameObject> HandedOut(Quobbin.Core.ObjectPool? pool) =>
        pool is null ? [] : Enumerable.Range(0, pool.transform.childCount).Select(i => pool.transform.GetChild(i).gameObject).Where(o => o.activeSelf);

    public static IEnumerable<string> ScoreTexts(GameScene scene) =>
        HandedOut(scene.scoreTextPool).Select(o => o.GetComponent<Text>()!.text);
}

/// <summary>Records the board's events with the game time they came at; unsubscribes when disposed.</summary>
internal sealed class EventLog : IDisposable
{
    public EventLog() => Subscribe(true);

    public List<(double Time, string Line)> Entries { get; } = new();

    public IEnumerable<string> Lines => Entries.Select(e => e.Line);

    public IEnumerable<string> Starting(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Gives the time of the first match and throws if no such event was recorded, so a missing
    /// event fails the test here.
    /// </summary>
    public double TimeOf(string prefix) => Entries.First(e => e.Line.StartsWith(prefix, StringComparison.Ordinal)).Time;

    /// <summary>
    /// Subscribe looks up GameApp.Current again, so the log has to be disposed while the app it was
    /// created under is still current.
    /// </summary>
    public void Dispose() => Subscribe(false);

    /// <summary>
    /// Stamps the entry with game time, not clock time, so times can be compared with the delays
    /// the game is meant to keep.
    /// </summary>
    private void Add(string line) => Entries.Add((Engine.Current.GameTime, line));

    /// <summary>
    /// The values follow the event's argument order; tests match on this text, so changing the
    /// format changes what they must expect.
    /// </summary>
    private void OnMove(int cell, int pieces, int points, int score, int limit) => Add($"move {cell} {pieces} {points} {score} {limit}");

    private void OnLone(int cell) => Add($"lone {cell}");

    private void OnBooster(BoosterType type, int cell) => Add($"booster {type} {cell}");

    private void OnCollectable(int cell, int total) => Add($"collect {cell} {total}");

    private void OnPenalty(int penalty, int before) => Add($"penalty {penalty} {before}");

    private void OnRegenerated(int replaced) => Add($"regenerated {replaced}");

    private void OnWon(int level, int score, int limit) => Add($"won {level} {score} {limit}");

    private void OnRanOut(int level, int score) => Add($"ranout {level} {score}");

    private void OnSettled() => Add("settled");

    /// <summary>
    /// The scene is left out of the line: only the request and its time are recorded.
    /// </summary>
    private void OnEndSequence(GameScene scene) => Add("end sequence");

    private void OnNoMovesPopup(GameScene scene) => Add("no moves popup");

    /// <summary>
    /// Both branches must list the same handlers. One added above but not removed below would keep
    /// writing to the log after it was disposed.
    /// </summary>
    private void Subscribe(bool on)
    {
        var events = GameApp.Current.Events;
        if (on)
        {
            events.MoveMade += OnMove;
            events.LoneBlockTapped += OnLone;
            events.BoosterFired += OnBooster;
            events.CollectableCollected += OnCollectable;
            events.PenaltyApplied += OnPenalty;
            events.BoardRegenerated += OnRegenerated;
            events.LevelWon += OnWon;
            events.LimitRanOut += OnRanOut;
            events.BoardSettled += OnSettled;
            events.EndOfLevelSequenceRequested += OnEndSequence;
            events.NoMovesOrTimePopupRequested += OnNoMovesPopup;
        }
        else
        {
            events.MoveMade -= OnMove;
            events.LoneBlockTapped -= OnLone;
            events.BoosterFired -= OnBooster;
            events.CollectableCollected -= OnCollectable;
            events.PenaltyApplied -= OnPenalty;
            events.BoardRegenerated -= OnRegenerated;
            events.LevelWon -= OnWon;
            events.LimitRanOut -= OnRanOut;
            events.BoardSettled -= OnSettled;
            events.EndOfLevelSequenceRequested -= OnEndSequence;
            events.NoMovesOrTimePopupRequested -= OnNoMovesPopup;
        }
    }
}
