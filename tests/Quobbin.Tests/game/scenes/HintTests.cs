/*
 * Checks what the game scene does while the player is idle: after five seconds it animates a
 * playable group, and after 1.5 seconds on a board without a move it redraws the colour blocks
 * behind a short popup. The tests advance the host's clock and read the scene's flags, the board
 * codes and the lines an EventLog collects. Repeated regenerations that find nothing to redraw end
 * the level, and a move in between resets that count.
 */
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class HintTests
{
    [Fact]
    public void Five_seconds_without_a_tap_animate_the_one_playable_group_until_the_next_press()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2 3", "2 3 1", "3 1 1"]));
        var scene = world.Play(1);
        // The three 1s that touch, at indices 5, 7 and 8 of the 3 by 3 board; these are the places
        // of the h in the expected string.
        var group = new[] { (2, 1), (1, 2), (2, 2) }.Select(c => scene.tileEntities[scene.ToIndex(c.Item1, c.Item2)]!).ToList();
        string States() => string.Join(" ", scene.tileEntities.Select(t => t!.GetComponent<Animator>()!.CurrentState == "SuggestedMatch" ? "h" : "-"));

        world.Host.Advance(4.9f);
        Assert.False(scene.suggestedMatch);
        Assert.Equal("- - - - - - - - -", States());

        world.Host.Advance(0.15f);
        Assert.True(scene.suggestedMatch);
        Assert.Equal("- - - - - h - h h", States());
        Assert.Equal(group.ToHashSet(), scene.suggestedMatchBlocks.ToHashSet());

        // The press has to drop the hint at once and bring accTime back to near zero.
        world.Host.TapWorld(new System.Numerics.Vector2(0f, 9f));
        Assert.False(scene.suggestedMatch);
        Assert.Equal("- - - - - - - - -", States());
        Assert.True(scene.accTime < 0.1f);
    }

    /// <summary>A board, whether 1.5 s of idling find no move on it and regenerate it.</summary>
    public static TheoryData<string[], bool> Boards => new()
    {
        { ["1 2", "2 1"], true },
        { ["1 2 1*", "2 S 1*", "C . 2"], true },
        { ["1 2", "2 H"], false },
        { ["1 2", "2 H*"], true },
    };

    /// <summary>
    /// A booster counts as a move, so the board with a plain H stays as it is. The same board with
    /// H* is regenerated, as are two neighbouring 1* blocks, because pieces in ice cannot be
    /// played.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_without_a_move_outside_ice_is_regenerated_behind_a_short_notice(string[] rows, bool regenerates)
    {
        var world = new GameWorld();
        // With a single colour for new blocks the result is predictable: each redrawn block must
        // read 3.
        world.AddLevel(1, GameWorld.Level(1, rows, colours: "\"ColorBlock3\""));
        var scene = world.Play(1);
        using var events = new EventLog();
        var before = Board.Codes(scene);
        var kept = scene.tileEntities.Where(t => !GameScene.IsColorBlock(t)).ToList();
        var start = world.Host.GameTime;

        // Just short of the 1.5 seconds, so nothing may have changed yet.
        world.Host.Advance(1.45f);
        Assert.Equal(before, Board.Codes(scene));
        Assert.False(scene.HasPopup());
        if (!regenerates)
        {
            world.Host.Advance(2f);
            Assert.Equal(before, Board.Codes(scene));
            Assert.False(scene.HasPopup());
            Assert.Empty(events.Lines);
            return;
        }

        world.Host.RunUntil(scene.HasPopup, 1f);
        var opened = world.Host.GameTime;
        Assert.Equal(1.5, opened - start, 0.05);
        var popup = scene.currentPopups.Peek().GetComponent<RegenLevelPopup>()!;
        world.Host.Step(2);

        // Blocks in ice are counted too: the board with the stone has 3 + 2 + 1 = 6 colour blocks
        // and reports "regenerated 6".
        var colours = rows.Sum(r => r.Split(' ').Count(c => char.IsDigit(c[0])));
        Assert.Equal([$"regenerated {colours}"], events.Lines);
        Assert.Equal(string.Concat(before.Select(c => char.IsDigit(c) ? '3' : c)), Board.Codes(scene));
        // The other pieces must be the same objects in the same order, not equal replacements.
        Assert.Equal(kept, scene.tileEntities.Where(t => !GameScene.IsColorBlock(t)));
        Assert.False(scene.regeneratingMatch);

        var texts = new List<string>();
        while (scene.HasPopup())
        {
            // Notes a text when it changes, so the list shows the dots growing, not one entry per
            // frame.
            if (texts.LastOrDefault() != popup.text!.text)
            {
                texts.Add(popup.text.text);
            }

            world.Host.Step();
        }

        Assert.Equal(0.5, world.Host.GameTime - opened, 0.05);
        Assert.Equal(["Regenerating level.", "Regenerating level..", "Regenerating level..."], texts);
    }

    [Fact]
    public void A_press_in_the_frame_the_dead_board_notice_is_on_its_way_costs_no_penalty()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2", "2 1"], limit: 10, penalty: 2));
        var scene = world.Play(1);
        // Stops between the decision to regenerate and the opening of the popup. The tap on a lone
        // block in that gap must leave the limit at 10 despite the level's penalty of 2.
        world.Host.RunUntil(() => scene.regeneratingMatch, 3f);
        Assert.Empty(scene.currentPopups);

        world.Tap(scene, 0, 0);
        world.Host.Advance(1f);

        Assert.Equal(10, scene.currentLimit);
        Assert.False(scene.applyingPenalty);
    }

    [Fact]
    public void A_board_that_regeneration_empties_of_colour_blocks_ends_the_level_as_lost_instead_of_looping()
    {
        // Every refill piece is a collectable: the first regeneration turns both blocks into
        // collectables, after which there is nothing left to redraw.
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2"], colours: "", collectableChance: 100));
        var scene = world.Play(1);
        var lives = world.Store.GetInt(PrefKeys.NUM_LIVES);
        using var events = new EventLog();

        world.Host.RunUntil(() => scene.HasPopup() && scene.currentPopups.Peek().GetComponent<LosePopup>() is not null, 20f);

        // The first pass redraws 2 blocks and the next two find none; the second empty pass in a
        // row ends the level.
        Assert.Equal(["regenerated 2", "regenerated 0", "regenerated 0", "ranout 1 0"], events.Lines);
        Assert.True(scene.gameFinished);
        Assert.Equal(lives - 1, world.Store.GetInt(PrefKeys.NUM_LIVES));
        // Five more seconds bring no further pass, so the loop has really stopped.
        world.Host.Advance(5f);
        Assert.Equal(3, events.Starting("regenerated").Count());
    }

    [Fact]
    public void A_move_between_two_empty_regenerations_starts_the_count_again()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2"], colours: "", collectableChance: 100));
        var scene = world.Play(1);
        using var events = new EventLog();
        world.Host.RunUntil(() => events.Starting("regenerated 0").Any(), 10f);

        // Without this move the second empty regeneration would end the level. With it that pass
        // counts as the first again, and the third one ends the level.
        scene.PerformMove(updateLimits: false);
        world.Host.RunUntil(() => events.Starting("regenerated 0").Count() == 2, 10f);
        world.Host.Step(2);

        Assert.False(scene.gameFinished);
        world.Host.RunUntil(() => scene.gameFinished, 10f);
        Assert.Equal(3, events.Starting("regenerated 0").Count());
    }
}
