/*
 * Plays whole stretches of a level and then checks the bookkeeping instead of single rules. One
 * test compares the pieces on the board with the active copies in the pools after every settled
 * move; the other two stress overlapping moves and the finale and rely on the scene's own
 * counters, MirrorChecks and MirrorMismatches. The levels use score goals out of reach, or reached
 * at once, to decide whether play runs to the limit or straight into the finale.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class BoardIntegrityTests
{
    [Fact]
    public void A_whole_level_of_moves_leaves_every_piece_on_the_board_or_in_its_pool_and_every_effect_returned()
    {
        var world = new GameWorld();
        // Mixes stones, a ball, an empty block, ice and both kinds of placed booster, so that many
        // pools are in use at once.
        var rows = new[] { "R R R R R R R", "R R S R R R R", "R R R R B* R R", "R H R R R R R", "R R R* R R D R", "R R R R . R R", "R R R R R R R" };
        // The score goal is far out of reach, so the level ends only when its 40 moves are used
        // up; the test relies on this when it counts them.
        world.AddLevel(1, GameWorld.Level(1, rows, limit: 40, collectableChance: 8,
            goals: "{\"$type\": \"Quobbin.Game.Common.ReachScoreGoal\", \"score\": 1000000}"));
        var scene = world.Play(1);
        var pools = new List<ObjectPool>();
        scene.gamePools!.GetAllPools(pools);
        static bool IsEffect(string name) => name.EndsWith("Particles", StringComparison.Ordinal) || name.EndsWith("Flight", StringComparison.Ordinal);
        // Sorts the pools by template name: effects by their ending, ice and score texts by name,
        // and all others hold pieces. The count below fails if a new pool lands in the wrong
        // group.
        var piecePools = pools.Where(p => p.template!.name is not ("Ice" or "ScoreText") && !IsEffect(p.template.name)).ToList();
        var effectPools = pools.Where(p => IsEffect(p.template!.name)).ToList();
        Assert.Equal(Rules.Piece.Kinds.Count, piecePools.Count);
        var group = new List<TileEntity>();

        var moves = 0;
        while (!scene.gameFinished)
        {
            // Waits for a board that is both settled and open to taps, or for the end of the game,
            // which may come first.
            world.Host.RunUntil(() => scene.IsBoardSettled && scene.AcceptsTaps || scene.gameFinished);
            if (scene.gameFinished)
            {
                break;
            }

            var onBoard = scene.tileEntities.Where(t => t is not null).ToList();
            // No piece may sit in two cells at once.
            Assert.Equal(onBoard.Count, onBoard.Distinct().Count());
            Assert.All(onBoard, t => Assert.True(t!.gameObject.activeInHierarchy));
            // Together with the check above, this shows that no active copy is left over outside
            // the board.
            Assert.Equal(onBoard.Count, piecePools.Sum(p => Board.HandedOut(p).Count()));
            for (var i = 0; i < scene.tileEntities.Count; i++)
            {
                if (scene.tileEntities[i] is { } piece)
                {
                    Assert.Equal(scene.tilePositions[i].Y, piece.transform.position.Y, 3);
                }
            }

            // Picks the first cell where a tap counts as a move: no ice on it, and either a
            // booster or a colour block in a group of at least two. The default is -1 because 0 is
            // a valid cell.
            var cell = Enumerable.Range(0, scene.tileEntities.Count).FirstOrDefault(i =>
            {
                if (scene.blockers[i] is not null || scene.tileEntities[i] is not { } piece)
                {
                    return false;
                }

                group.Clear();
                scene.GetMatches(piece, group);
                return piece is Booster || (GameScene.IsColorBlock(piece) && group.Count > 1);
            }, -1);
            if (cell < 0)
            {
                // Without a playable cell, time runs past the next match check before looking
                // again; no move is counted.
                world.Host.Advance(GameScene.timeBetweenMatchChecks + 0.1f);
                continue;
            }

            world.Tap(scene, cell % scene.level.width, cell / scene.level.width);
            moves++;
        }

        Assert.Equal(40, moves);
        Assert.Equal(0, scene.currentLimit);
        // Effects may outlast the last move, so they get their full time before their pools must
        // be empty.
        world.Host.Advance(Booster.EFFECT_TIME + 0.5f);
        Assert.All(effectPools, p => Assert.Empty(Board.HandedOut(p)));
        Assert.Empty(Board.HandedOut(scene.scoreTextPool));
        Assert.Equal(scene.tileEntities.Count(t => t is not null), piecePools.Sum(p => Board.HandedOut(p).Count()));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    public void Taps_while_pieces_fall_leave_the_board_as_the_rules_worked_it_out(float pause)
    {
        // Taps come faster than a move settles, so gravity passes, collecting and firings overlap.
        var world = new GameWorld();
        var rows = new[] { "R R R R R R", "R B R R S R", "R R H R R R", "R R R R D R", "R* R R R R R", "R R R . R R" };
        world.AddLevel(1, GameWorld.Level(1, rows, limit: 60, collectableChance: 20,
            goals: "{\"$type\": \"Quobbin.Game.Common.ReachScoreGoal\", \"score\": 1000000}"));
        var scene = world.Play(1);

        for (var tap = 0; tap < 40 && !scene.gameFinished; tap++)
        {
            // Steps along a diagonal: taps 0 to 5 hit (0,0), (1,5), (2,4), (3,3), (4,2) and (5,1),
            // then the same cells again. Taps that make no move are fine here.
            world.Tap(scene, (tap * 7) % 6, (tap * 5) % 6);
            world.Host.Advance(pause);
        }

        world.Settle(scene);
        // Makes the next line meaningful: with no checks made, zero mismatches would prove
        // nothing.
        Assert.True(scene.MirrorChecks > 20, $"only {scene.MirrorChecks} checks");
        Assert.Equal(0, scene.MirrorMismatches);
    }

    [Fact]
    public void The_finale_s_placements_and_firings_leave_the_board_as_the_rules_keep_it()
    {
        // A won level with moves left: the bonus places boosters on the board (and on ice), then every booster fires.
        var world = new GameWorld();
        var rows = new[] { "1 1 2 3 1 2", "2 3* 1 2 3 1", "3 1 2* 3 1 2", "1 2 3 1 2 3", "2 3 1 2 3* 1" };
        var json = GameWorld.Level(1, rows, limit: 6, goals: "{\"$type\": \"Quobbin.Game.Common.ReachScoreGoal\", \"score\": 10}");
        // Turns the bonus on by replacing text in the JSON. If that text ever changes, nothing is
        // replaced and the check that the bonus ran fails.
        world.AddLevel(1, json.Replace("\"awardBoostersWithRemainingMoves\": false", "\"awardBoostersWithRemainingMoves\": true", StringComparison.Ordinal));
        var scene = world.Play(1);

        // Taps the pair of 1s at the start of the first row; the goal of 10 points is low enough
        // for this one move to win.
        world.Tap(scene, 0, 0);
        // The game counts as finished before the bonus is over, so the agenda must be empty too.
        world.Host.RunUntil(() => scene.gameFinished && scene.AgendaCount == 0);

        Assert.True(scene.currentlyAwardingBoosters, "the bonus ran");
        Assert.Equal(0, scene.currentLimit);
        Assert.DoesNotContain(scene.tileEntities, t => t is Booster);
        Assert.True(scene.MirrorChecks > 10, $"only {scene.MirrorChecks} checks");
        Assert.Equal(0, scene.MirrorMismatches);
    }
}
