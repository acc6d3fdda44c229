using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Storage;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class FinaleTests
{
    // Thirty colour blocks; the tap on (0,0) takes the only pair at the top-left.
    private static readonly string[] ThirtyBlocks = ["1 1 2 3 1 2", "2 3 1 2 3 1", "3 1 2 3 1 2", "1 2 3 1 2 3", "2 3 1 2 3 1"];

    /// <summary>
    /// Matches the exact text that GameWorld.Level writes. Replace returns the string unchanged
    /// when nothing matches, so other spacing or another default there would leave the bonus as it
    /// was, without an error.
    /// </summary>
    private static string Bonus(string json, bool on = true) =>
        json.Replace("\"awardBoostersWithRemainingMoves\": false", "\"awardBoostersWithRemainingMoves\": " + (on ? "true" : "false"), StringComparison.Ordinal);

    /// <summary>Records the popups that open and every booster fired, checking that it was the first booster in index order.</summary>
    private sealed class FinaleLog : IDisposable
    {
        private readonly GameWorld world;
        private readonly GameScene scene;

        public FinaleLog(GameWorld world, GameScene scene)
        {
            this.world = world;
            this.scene = scene;
            GameApp.Current.Events.PopupOpened += OnPopup;
            GameApp.Current.Events.BoosterFired += OnFired;
            GameApp.Current.Events.LevelWon += OnWon;
        }

        public List<(double Time, string Path)> Popups { get; } = new();

        public List<(int Cell, int FirstBooster)> Fired { get; } = new();

        /// <summary>
        /// NaN until the level is won; a difference with NaN fails a tolerance check, so a level
        /// that is not won cannot pass the timing asserts.
        /// </summary>
        public double WonAt { get; private set; } = double.NaN;

        public double OpenedAt(string path) => Popups.First(p => p.Path == path).Time;

        public void Dispose()
        {
            GameApp.Current.Events.PopupOpened -= OnPopup;
            GameApp.Current.Events.BoosterFired -= OnFired;
            GameApp.Current.Events.LevelWon -= OnWon;
        }

        private void OnPopup(string path) => Popups.Add((world.Host.GameTime, path));

        private void OnWon(int level, int score, int limit) => WonAt = world.Host.GameTime;

        /// <summary>
        /// Looks up the first booster during the event, while the fired one is still on the board.
        /// Firing cell 7 with another booster at cell 3 would record (7, 3), which the test rejects
        /// as unequal.
        /// </summary>
        private void OnFired(BoosterType type, int cell) =>
            Fired.Add((cell, scene.tileEntities.FindIndex(t => t is Booster)));
    }

    [Fact]
    public void The_bonus_turns_four_moves_left_into_four_boosters_and_fires_them_top_left_first()
    {
        var world = new GameWorld();
        world.AddLevel(1, Bonus(GameWorld.Level(1, ThirtyBlocks, goals: Flow.ScoreGoal20, limit: 5)));
        var scene = world.Play(1);
        world.RegisterSounds("BoosterAward");
        using var log = new FinaleLog(world, scene);
        world.Tap(scene, 0, 0);

        var limits = new List<(double Time, int Limit)>();
        var maxBoosters = 0;
        // The condition doubles as a sampler: it notes the limit when it differs from the last one
        // noted, and ends the run once the win popup is on top.
        world.Host.RunUntil(() =>
        {
            if (limits.Count == 0 || limits[^1].Limit != scene.currentLimit)
            {
                limits.Add((world.Host.GameTime, scene.currentLimit));
            }

            // A running maximum, because the boosters are gone by the time the win popup opens.
            // Reaching 4 shows that the awarded boosters are horizontal bombs and stand on the
            // board together.
            maxBoosters = Math.Max(maxBoosters, scene.tileEntities.Count(t => t is Bomb { direction: Bomb.Direction.Horizontal }));
            return Flow.Top<WinPopup>(scene) is not null;
        });

        Assert.Equal(GameScene.LEVEL_COMPLETE_TIME + 1.0, log.OpenedAt(GameScene.BOOSTER_AWARD_POPUP) - log.WonAt, 0.05);
        Assert.Equal("4 3 2 1 0", string.Join(" ", limits.Select(l => l.Limit)));
        // The tap takes the limit from 5 to 4. The gap from 4 to 3 also holds the win moment and
        // the banner, so the step time is checked from the gap 3 to 2 onwards.
        for (var i = 2; i < limits.Count; i++)
        {
            Assert.Equal(GameScene.AWARD_STEP, limits[i].Time - limits[i - 1].Time, 0.02);
        }

        Assert.Equal(4, maxBoosters);
        Assert.Equal(4, scene.countBoosters);
        Assert.Equal(30, scene.countSpaces);
        Assert.Equal(4, world.SoundsPlayed.Count(s => s == "BoosterAward"));
        // Assert.All passes on an empty list, so an empty log has to be ruled out first.
        Assert.NotEmpty(log.Fired);
        Assert.All(log.Fired, f => Assert.Equal(f.FirstBooster, f.Cell));
        Assert.DoesNotContain(scene.tileEntities, t => t is Booster);
        Assert.True(scene.currentlyAwardingBoosters);
    }

    /// <summary>
    /// Bonus switched on, the limit (so the moves left after the winning tap), the board; whether the
    /// banner opened, boosters fired, and the time from the end of the "Level complete!" moment to the win popup.
    /// </summary>
    [Theory]
    [InlineData(true, 1, new[] { "1 1 2", "3 2 1" }, false, 0, 1.0)] // no move left: fire-only, nothing to fire
    [InlineData(false, 5, new[] { "1 1 2", "3 2 1" }, false, 0, 1.0)] // bonus off, nothing to fire
    [InlineData(false, 5, new[] { "1 1 2", "3 2 1", "2 H 3" }, false, 1, 0.5)] // bonus off: the booster already there fires
    public void Without_the_bonus_the_finale_only_fires_the_boosters_on_the_board(bool bonus, int limit, string[] rows, bool banner, int fired, double popupAfter)
    {
        // With limit 1 the winning tap leaves no move to award, so the finale runs as it does with
        // the bonus off. With no booster to fire the popup comes 1.0 s after the level-complete
        // time, with the H on the board 0.5 s after it.
        var world = new GameWorld();
        world.AddLevel(1, Bonus(GameWorld.Level(1, rows, goals: Flow.ScoreGoal20, limit: limit), bonus));
        var scene = world.Play(1);
        using var log = new FinaleLog(world, scene);
        world.Tap(scene, 0, 0);
        Flow.WaitFor<WinPopup>(world, scene);

        Assert.Equal(banner, log.Popups.Any(p => p.Path == GameScene.BOOSTER_AWARD_POPUP));
        Assert.Equal(fired, log.Fired.Count);
        Assert.Equal(GameScene.LEVEL_COMPLETE_TIME + popupAfter, log.OpenedAt(GameScene.WIN_POPUP) - log.WonAt, 0.05);
        Assert.False(scene.currentlyAwardingBoosters);
    }

    /// <summary>
    /// Two of the four cells are holes, which leaves two colour blocks once the tapped pair is
    /// refilled. The tap takes the limit from 10 to 9 and two boosters take it to 7, where
    /// placement stops with moves still left.
    /// </summary>
    [Fact]
    public void The_bonus_ends_its_placement_when_no_colour_block_is_left_to_take_a_booster()
    {
        var world = new GameWorld();
        world.AddLevel(1, Bonus(GameWorld.Level(1, ["1 1", ". ."], goals: Flow.ScoreGoal20, limit: 10)));
        var scene = world.Play(1);
        world.Tap(scene, 0, 0);

        Flow.WaitFor<WinPopup>(world, scene);

        Assert.Equal(2, scene.countBoosters);
        Assert.Equal(4, scene.countSpaces);
        Assert.Equal(7, scene.currentLimit);
    }

    /// <summary>
    /// The level's thresholds against the win's 20 points, the stored stars and best score before; the
    /// stars shown, and the stored stars (0: none stored) and best score after.
    /// </summary>
    [Theory]
    [InlineData(7, 14, 21, 0, 0, 2, 2, 20)] // one short of three stars
    [InlineData(7, 14, 20, 0, 0, 3, 3, 20)] // exactly on three stars
    [InlineData(21, 42, 63, 0, 0, 0, 0, 20)] // a win below one star stores no stars
    [InlineData(7, 14, 21, 3, 0, 2, 3, 20)] // a worse replay keeps the stored three
    [InlineData(7, 14, 21, 1, 0, 2, 2, 20)] // a better replay raises them
    [InlineData(7, 14, 21, 0, 5000, 2, 2, 5000)] // the best score is never lowered
    public void The_win_popup_shows_the_stars_of_the_score_and_never_lowers_stored_stars_or_best_score(
        int score1, int score2, int score3, int storedStars, int storedBest, int shown, int starsAfter, int bestAfter)
    {
        var world = new GameWorld();
        // Zero leaves the key out instead of storing 0, which the HasKey check below relies on.
        if (storedStars > 0)
        {
            world.Store.SetInt(PrefKeys.LevelStars(1), storedStars);
        }

        if (storedBest > 0)
        {
            world.Store.SetInt(PrefKeys.LevelScore(1), storedBest);
        }

        // Another exact text match, on the default thresholds. With 7, 14 and 21 the 20 points
        // pass the first two, which gives 2 stars.
        var json = GameWorld.Level(1, Flow.Pair, goals: Flow.ScoreGoal20)
            .Replace("\"score1\": 100, \"score2\": 200, \"score3\": 300", $"\"score1\": {score1}, \"score2\": {score2}, \"score3\": {score3}", StringComparison.Ordinal);
        var scene = Flow.Win(world, json: json);
        // Flow.Win returns right after the tap, so the popup still has to be waited for before its
        // fields are read.
        var win = Flow.WaitFor<WinPopup>(world, scene);

        Assert.Equal(shown, win.litStars);
        Assert.Equal(3 - shown, new[] { win.star1, win.star2, win.star3 }.Count(s => s!.sprite == win.disabledStarSprite));
        Assert.Equal(starsAfter == 0, !world.Store.HasKey(PrefKeys.LevelStars(1)));
        Assert.Equal(starsAfter, world.Store.GetInt(PrefKeys.LevelStars(1)));
        Assert.Equal(bestAfter, world.Store.GetInt(PrefKeys.LevelScore(1)));
        Assert.Equal("Level 1", win.levelText!.text);
        Assert.Equal("20", win.scoreText!.text);
        Assert.True(win.scoreGoalGroup!.activeSelf);
        Assert.Equal("20", win.scoreGoalAmountText!.text);
        Assert.True(win.scoreGoalTick!.activeSelf);
    }

    /// <summary>
    /// The stored next level before the win (0: none), whether the bonus adds to the score after the
    /// win, and the next level stored by the win.
    /// </summary>
    [Theory]
    [InlineData(0, false, 2)] // the highest level unlocks the next
    [InlineData(4, false, 4)] // a replay of an older level leaves it
    [InlineData(0, true, 2)] // the bonus's boosters score after the win
    public void A_win_is_in_the_file_the_moment_it_is_made_and_what_the_finale_adds_before_the_result_is_reported(int nextBefore, bool bonus, int nextAfter)
    {
        var dir = Directory.CreateTempSubdirectory("quobbin-win-").FullName;
        try
        {
            using var store = SqlitePreferenceStore.Open(dir, new RecordingLogSink());
            if (nextBefore > 0)
            {
                store.SetInt(PrefKeys.NEXT_LEVEL, nextBefore);
            }

            var world = new GameWorld(store: store);
            var json = Bonus(GameWorld.Level(1, ThirtyBlocks, goals: Flow.ScoreGoal20, limit: 5), bonus)
                .Replace("\"score1\": 100, \"score2\": 200, \"score3\": 300", "\"score1\": 7, \"score2\": 14, \"score3\": 21", StringComparison.Ordinal);
            world.AddLevel(1, json);

            // What a run started after a crash at that moment would find.
            (int Next, int Score, int Stars) InTheFile()
            {
                using var after = SqlitePreferenceStore.Open(dir, new RecordingLogSink());
                return (after.GetInt(PrefKeys.NEXT_LEVEL), after.GetInt(PrefKeys.LevelScore(1)), after.GetInt(PrefKeys.LevelStars(1)));
            }

            var atWin = (Next: -1, Score: -1, Stars: -1);
            var atResult = atWin;
            var wonScore = 0;
            var result = (Score: 0, Stars: 0);
            void OnWon(int level, int score, int limit) => (atWin, wonScore) = (InTheFile(), score);
            void OnResult(int level, int score, int stars) => (atResult, result) = (InTheFile(), (score, stars));
            GameApp.Current.Events.LevelWon += OnWon;
            GameApp.Current.Events.WinPopupRequested += OnResult;
            try
            {
                var scene = world.Play(1);
                world.Tap(scene, 0, 0);
                var win = Flow.WaitFor<WinPopup>(world, scene, 20f);
                Assert.Equal((result.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), result.Stars), (win.scoreText!.text, win.litStars));
            }
            finally
            {
                GameApp.Current.Events.LevelWon -= OnWon;
                GameApp.Current.Events.WinPopupRequested -= OnResult;
            }

            // The pair scores 20, two stars against 7, 14, 21.
            Assert.Equal((nextAfter, 20, 2), atWin);
            Assert.Equal(20, wonScore);
            Assert.Equal((nextAfter, result.Score, result.Stars), atResult);
            Assert.Equal(bonus, result.Score > wonScore);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The level won; the games-service reports asked for.</summary>
    [Theory]
    [InlineData(20, "progress QBlb_progress 20|level_20 QBach_level_020")]
    [InlineData(25, "progress QBlb_progress 25")]
    public void A_win_reports_the_level_leaderboard_and_every_tenth_level_unlocks_its_achievement(int id, string reports)
    {
        var world = new GameWorld();
        var sent = new List<string>();
        void OnScore(string name, string key, long value) => sent.Add($"{name} {key} {value}");
        void OnUnlock(string name, string key) => sent.Add($"{name} {key}");
        GameApp.Current.OnlineEvents.LeaderboardUpdateRequested += OnScore;
        GameApp.Current.OnlineEvents.AchievementUnlockRequested += OnUnlock;
        try
        {
            var scene = Flow.Win(world, id);
            Flow.WaitFor<WinPopup>(world, scene);
        }
        finally
        {
            GameApp.Current.OnlineEvents.LeaderboardUpdateRequested -= OnScore;
            GameApp.Current.OnlineEvents.AchievementUnlockRequested -= OnUnlock;
        }

        Assert.Equal(reports, string.Join("|", sent));
    }

    /// <summary>
    /// 0 and 310 are multiples of ten just outside the range, and 15 lies inside it without being a
    /// multiple.
    /// </summary>
    [Theory]
    [InlineData(10, "level_10")]
    [InlineData(300, "level_300")]
    [InlineData(0, null)]
    [InlineData(15, null)]
    [InlineData(310, null)]
    public void Only_every_tenth_level_from_10_to_300_has_an_achievement(int level, string? name)
        => Assert.Equal(name, LevelReports.LevelAchievement(level)?.Name);
}
