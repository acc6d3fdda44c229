/*
 * Plays boards compiled from LevelRules and checks them against the game's own play, against the
 * game's random source, and against copies of themselves. The comparison with the game goes
 * through CrossCheck.Play, which takes raw JSON and a seed and reports the first difference and
 * how many settled boards it compared. The copy tests start from BoardAndCopy, which lays one
 * board and fills a second from it, then tap both at the same cells. A board must be laid or
 * copied into before it is tapped, and what it draws next depends on its seed, so the seeds here
 * are fixed.
 */
using Quobbin.Game.Common;
using Quobbin.Instruments;
using Quobbin.LevelDesigner.Design;
using Quobbin.LevelDesigner.Model;
using Quobbin.LevelDesigner.Simulation;
using Quobbin.Platform;
using Xunit;
using Quobbin.Rules;

namespace Quobbin.LevelDesigner.Tests;

/// <summary>The rules' board plays as the game scene does, tap by tap, and copies whole.</summary>
public class RulesBoardTests
{
    private static readonly string Configuration = File.ReadAllText(Path.Combine(Checkout.Resources, "game_configuration.json"));

    [Fact]
    public void Every_shipped_level_settles_on_the_rules_board_as_in_the_game()
    {
        // Two seeded games of each level, every settled board compared cell by cell, with the
        // score, the counts and the finale; CrossCheck.Play with more seeds plays more.
        var differing = new List<string>();
        // Counts the boards looked at, so that a run which compares next to nothing cannot pass
        // just because it found no difference.
        var compared = 0;
        for (var id = 1; id <= DifficultyPlan.LEVEL_COUNT; id++)
        {
            var json = File.ReadAllText(LevelFiles.PathOf(Checkout.Resources, id));
            for (var run = 0; run < 2; run++)
            {
                var result = CrossCheck.Play(Configuration, id, json, LevelSimulator.RunSeed(77, id, run));
                compared += result.Compared;
                // Differences are gathered rather than asserted at once, so one run names each
                // differing level with the seed that replays it.
                if (!result.Same)
                {
                    differing.Add($"level {id} seed {result.Seed}: {result.Difference}");
                }
            }
        }

        Assert.True(differing.Count == 0, string.Join(Environment.NewLine, differing));
        Assert.True(compared > 600 * 10, $"only {compared} settled boards were compared");
    }

    [Fact]
    public void A_rules_board_laid_out_from_another_seed_is_caught()
    {
        var json = File.ReadAllText(LevelFiles.PathOf(Checkout.Resources, 12));

        // The game plays from seed 5 while the rules' board is laid from seed 6. A comparison
        // count of zero below means the mismatch shows at the very first settled board.
        var result = CrossCheck.Play(Configuration, 12, json, seed: 5, boardSeed: 6);

        Assert.False(result.Same);
        Assert.Equal(0, result.Compared);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(20261223, 1)]
    [InlineData(-7, 13)]
    [InlineData(int.MaxValue, 0)]
    public void The_board_stream_draws_what_the_game_source_draws(int seed, int stream)
    {
        var game = new RandomSource(seed, stream);
        var board = new Pcg32(seed, stream);

        // Both streams move on with each draw, so the order matters: if one side used up more raw
        // values than the other for some count, the later draws would drift apart even where that
        // count itself agreed.
        foreach (var count in new[] { 100, 3, 7, 2, 1, 90, 1000, 5, 6 })
        {
            Assert.Equal(game.Range(0, count), board.Below(count));
        }
    }

    [Fact]
    public void A_copy_plays_on_as_the_board_it_was_copied_from()
    {
        var (board, copy) = BoardAndCopy();

        var chooser = new GoalMindedChooser(new Pcg32(1, 2));
        // The chooser looks at the board alone and the copy gets the same cell, so a copy that had
        // drifted shows up as a refused tap or as a difference at the end. The loop stops early if
        // no cell is left to choose.
        for (var i = 0; i < 10 && chooser.ChooseCell(board, board.Needs()) is { } cell; i++)
        {
            Assert.True(board.Tap(cell));
            Assert.True(copy.Tap(cell));
        }

        Assert.Equal(board.Pieces.ToArray(), copy.Pieces.ToArray());
        Assert.Equal((board.Score, board.Moves, board.IceBroken), (copy.Score, copy.Moves, copy.IceBroken));
    }

    [Fact]
    public void A_reseeded_copy_draws_other_refills_but_keeps_what_is_on_the_board()
    {
        var (board, copy) = BoardAndCopy();
        // Reseeding changes what is drawn from here on; the pieces already lying must stay as they
        // were copied.
        copy.Reseed(99, 7);
        Assert.Equal(board.Pieces.ToArray(), copy.Pieces.ToArray());

        var cell = new GoalMindedChooser(new Pcg32(1, 2)).ChooseCell(board, board.Needs())!.Value;
        board.Tap(cell);
        copy.Tap(cell);

        // The scores still agree after one tap because the same group went from both boards. The
        // pieces differ because the gaps were refilled from different streams.
        Assert.Equal(board.Score, copy.Score);
        Assert.NotEqual(board.Pieces.ToArray(), copy.Pieces.ToArray());
    }

    [Fact]
    public void Lone_blocks_and_iced_cells_take_no_tap_but_an_iced_member_goes_with_its_group()
    {
        // 1 2 1
        // 2 1 1   the pair at the right is tapped from below its ice
        var draft = new LevelDraft(1, 3, 2);
        draft.UseColours(0, 1);
        BlockType[] cells = [BlockType.Block1, BlockType.Block2, BlockType.Block1, BlockType.Block2, BlockType.Block1, BlockType.Block1];
        for (var idx = 0; idx < cells.Length; idx++)
        {
            draft.Board.SetBlock(idx % 3, idx / 3, cells[idx]);
        }

        draft.Board.SetIce(2, 0);
        draft.Score(100);
        draft.OfferBoosters(Enum.GetValues<BoosterType>());
        var config = new GameConfiguration { defaultTileScore = 10 };
        var board = new Board(LevelCompiler.Compile(draft.ToLevel(10, 10, 20, 30), config));
        board.Lay(1);

        // Cells 0, 1 and 3 have no neighbour of their own kind. Cell 2 does match cell 5 below it,
        // but its ice refuses the tap.
        foreach (var idx in new[] { 0, 1, 3, 2 })
        {
            Assert.False(board.Tap(idx), $"cell {idx} took a tap");
        }

        Assert.Equal((0, 0), (board.Moves, board.Score));
        Assert.True(board.Tap(5));
        // Tapping cell 5 takes cells 5, 4 and 2 as one group: three tiles at 10 make 30, and 10
        // more come on top, 40 in all, for one move and one broken ice.
        Assert.Equal((1, 1, 3 * 10 + 10), (board.Moves, board.IceBroken, board.Score));
        Assert.False(board.Ice[2]);
    }

    /// <summary>Level 12 laid out with seed 3, and a copy of it.</summary>
    private static (Board Board, Board Copy) BoardAndCopy()
    {
        var rules = Rules(12);
        var board = new Board(rules);
        // Only the first board is laid. What the second one holds comes from CopyFrom alone,
        // though both share the same rules.
        board.Lay(3);
        var copy = new Board(rules);
        copy.CopyFrom(board);
        return (board, copy);
    }

    private static LevelRules Rules(int id)
    {
        // The engine is built for its effect and then dropped. It has to come before the loads
        // below, which are given just a reader and a path and no folder to look in.
        _ = new Engine(new EngineOptions { TextResources = new DirectoryTextResources(Checkout.Resources), Seed = 1, Log = new RecordingLogSink() });
        var reader = new Platform.Json.JsonObjectReader();
        return LevelCompiler.Compile(
            FileUtils.LoadJsonFile<Level>(reader, Game.Scenes.GameScene.LevelPath(id)),
            FileUtils.LoadJsonFile<GameConfiguration>(reader, PuzzleMatchManager.CONFIGURATION_PATH));
    }
}
