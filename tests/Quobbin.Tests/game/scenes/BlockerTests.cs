/*
 * Plays small hand-written boards to check what happens to collectables, ice and stones when a
 * group or a booster pattern reaches them. Each test adds a level to a GameWorld, plays it, taps
 * cells and compares the scene's state and counters with worked values. Board codes read straight
 * after a tap still show the gaps, so those checks come before world.Settle, by which time pieces
 * have fallen in.
 */
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class BlockerTests
{
    /// <summary>
    /// Scores a collectable at 50 through tileScoreOverrides, so the 100 asserted for a collection
    /// cannot have come from the per-type score.
    /// </summary>
    private const string CollectableOverride = """
        {"maxLives": 5, "timeToNextLife": 600, "livesRefillCost": 100, "initialCoins": 500,
         "numExtraMoves": 5, "extraMovesCost": 90, "numExtraTime": 15, "extraTimeCost": 90,
         "defaultTileScore": 10, "tileScoreOverrides": [{"$type": "Quobbin.Game.Common.BlockScore", "type": "Collectable", "score": 50}]}
        """;

    [Fact]
    public void Collectables_at_the_bottom_of_their_columns_go_for_a_fixed_100_each_and_moves_meanwhile_are_free()
    {
        var world = new GameWorld(configuration: CollectableOverride);
        // Column 0: a collectable over a hole. Column 1: one resting on a stone. Column 3: one above a pair.
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3 C", "C C 3 2", ". S 1 2"], colours: "\"ColorBlock4\""));
        var scene = world.Play(1);
        world.RegisterSounds(Board.Sounds);
        using var events = new EventLog();
        var resting = scene.tileEntities[scene.ToIndex(1, 1)];

        world.Tap(scene, 3, 2);
        world.Host.RunUntil(() => events.Starting("collect").Any());

        // Cell numbers are y * 4 + x here: the collectable over the hole goes from (0, 1), cell 4,
        // while the one at (3, 0) first drops two rows to (3, 2), cell 11.
        Assert.Equal(["collect 4 1", "collect 11 2"], events.Starting("collect"));
        Assert.Equal(["+100", "+100"], Board.ScoreTexts(scene).Where(t => t != "+20"));
        // The tapped pair gives 2 * 10 and the two collectables 2 * 100.
        Assert.Equal(220, scene.gameState.score);
        Assert.True(scene.currentlyAwardingCollectables);

        // A move while collecting is not counted against the limit.
        world.Tap(scene, 2, 0);
        world.Settle(scene);

        Assert.False(scene.currentlyAwardingCollectables);
        Assert.Equal(19, scene.currentLimit);
        Assert.Equal(240, scene.gameState.score);
        Assert.Equal(2, scene.gameState.collectedBlocks[BlockType.Collectable]);
        Assert.Same(resting, scene.tileEntities[scene.ToIndex(1, 1)]);
        Assert.Equal(0, Board.Vacant(scene));
        Assert.Equal(["Collectable", "Collectable"], world.SoundsPlayed.Where(s => s == "Collectable"));
    }

    [Fact]
    public void Ice_in_a_booster_pattern_breaks_and_counts_over_a_stone_but_a_collectable_keeps_its_ice()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3 1", "H S* C* 2", "2 1 1 3"]));
        var scene = world.Play(1);
        world.RegisterSounds(Board.Sounds);

        world.Tap(scene, 0, 1);

        // The bomb clears row 1 except for the collectable at (2, 1), so one ice and one stone are
        // counted although two cells were iced.
        Assert.Equal("1 2 3 1|_ _ C* _|2 1 1 3", Board.Codes(scene));
        Assert.Equal(1, scene.gameState.collectedBlockers[BlockerType.Ice]);
        Assert.Equal(1, scene.gameState.collectedBlocks[BlockType.Stone]);
        Assert.Equal("Bomb IceBreak Stone", string.Join(" ", world.SoundsPlayed));
    }

    [Fact]
    public void A_stone_under_ice_destroyed_beside_a_group_leaves_the_ice_to_the_piece_that_falls_in()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["2 3", "S* 1", "1 1"]));
        var scene = world.Play(1);

        world.Tap(scene, 1, 2);
        // The star on a vacant cell is ice that outlived its stone; the three 1s went as the group
        // and the stone as their neighbour.
        Assert.Equal("2 3|_* _|_ _", Board.Codes(scene));
        Assert.Equal(0, scene.gameState.collectedBlockers[BlockerType.Ice]);
        world.Settle(scene);

        var iced = scene.tileEntities[scene.ToIndex(0, 1)]!;
        Assert.NotNull(scene.blockers[scene.ToIndex(0, 1)]);
        // Taken before the tap on the iced cell, which must neither change the board nor use a
        // move.
        var board = Board.Codes(scene);
        var limit = scene.currentLimit;
        world.Tap(scene, 0, 1);
        world.Host.Advance(0.2f);

        Assert.Same(iced, scene.tileEntities[scene.ToIndex(0, 1)]);
        Assert.Equal(board, Board.Codes(scene));
        Assert.Equal(limit, scene.currentLimit);
    }
}
