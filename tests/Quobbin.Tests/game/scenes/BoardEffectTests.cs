/*
 * Checks the pictures a board shows when pieces are destroyed, from beams, rings, rays, flashes
 * and pops to the camera shake and the level-complete banner, with and without reduced motion.
 * Start builds the scene, a test taps a booster or a group, and the copies active under each
 * effect pool are then counted or measured. Timing matters: counts are taken right after the tap,
 * while the effects still play, and the host's clock is advanced only afterwards to see them end.
 */
using System.Numerics;
using Quobbin.Game.Common;
using Quobbin.Game.Effects;
using Quobbin.Game.Popups;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class BoardEffectTests
{
    /// <summary>
    /// Writes the reduced-motion preference before world.Play, so the scene starts with it already
    /// set. Null goals fall back to the default of GameWorld.Level, and the limit is 10 in both
    /// cases.
    /// </summary>
    private static (GameWorld World, GameScene Scene) Start(string[] rows, bool reduceMotion = false, string? goals = null)
    {
        var world = new GameWorld();
        world.AddLevel(1, goals is null ? GameWorld.Level(1, rows, limit: 10) : GameWorld.Level(1, rows, limit: 10, goals: goals));
        world.Store.SetInt(PrefKeys.REDUCE_MOTION, reduceMotion ? 1 : 0);
        return (world, world.Play(1));
    }

    private static int Flying(Quobbin.Core.ObjectPool? pool) => Board.HandedOut(pool).Count();

    /// <summary>The booster fired (and the board), then the beams, rings, rays and flashes it sends out.</summary>
    [Theory]
    [InlineData(new[] { "1 2 3 1", "2 H 1 2", "3 1 2 3" }, 1, 1, 0, 0, 0)] // one line
    [InlineData(new[] { "1 2 3 1", "2 H H 2", "3 1 2 3" }, 1, 6, 0, 0, 2)] // matching combo: three rows from each bomb, a flash each
    [InlineData(new[] { "1 2 3 1", "2 D 1 2", "3 1 2 3" }, 1, 0, 1, 0, 0)] // dynamite alone: one shockwave
    [InlineData(new[] { "1 2 3 1", "2 X 1 2", "1 1 2 1" }, 1, 0, 0, -1, 0)] // colour bomb: a ray to each block of its colour
    public void Each_booster_sends_out_its_own_effect(string[] rows, int x, int beams, int rings, int rays, int flashes)
    {
        var (world, scene) = Start(rows);
        var effects = scene.effects!;

        world.Tap(scene, x, 1);

        Assert.Equal(beams, Flying(effects.beamPool));
        Assert.Equal(flashes, Flying(effects.flashPool));
        // A negative count marks the colour bomb case, where the number of rays depends on the
        // colour drawn and so has to be compared with the board instead.
        if (rays < 0)
        {
            // Each block of the colour taken gets a ray, the bomb itself none.
            Assert.True(Flying(effects.rayPool) > 0);
            // Vacant cells are the destroyed blocks plus the bomb's own cell, which gets no ray,
            // hence the one added. This holds only until pieces fall in.
            Assert.Equal(Flying(effects.rayPool) + 1, Board.Vacant(scene));
        }
        else
        {
            Assert.Equal(0, Flying(effects.rayPool));
        }

        // A ring comes with each flash, so the rings column lists only the extra ones: the
        // matching combo expects 0 + 2 and lone dynamite 1 + 0.
        Assert.Equal(rings + flashes, Flying(effects.ringPool));

        // Every picture goes back to its pool when it has played.
        world.Host.Advance(1f);
        Assert.Equal(0, Flying(effects.beamPool) + Flying(effects.ringPool) + Flying(effects.rayPool) + Flying(effects.flashPool) + Flying(effects.popPool));
    }

    [Fact]
    public void Every_destroyed_piece_pops_in_its_own_picture()
    {
        var (world, scene) = Start(["1 1 1 2", "2 3 2 3"]);
        // Read before the tap, because cells 0 to 2 hold the group of 1s that is about to be
        // destroyed.
        var sprites = Enumerable.Range(0, 3).Select(i => scene.tileEntities[i]!.GetComponent<SpriteRenderer>()!.sprite).ToList();

        world.Tap(scene, 0, 0);

        var pops = Board.HandedOut(scene.effects!.popPool).Select(o => o.GetComponent<SpriteRenderer>()!.sprite).ToList();
        Assert.Equal(sprites, pops);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_combo_shakes_the_view_briefly_unless_motion_is_reduced(bool reduceMotion, bool shakes)
    {
        var (world, scene) = Start(["1 2 3 1", "2 D D 2", "3 1 2 3"], reduceMotion);
        var camera = Camera.main!.transform;
        var rest = camera.position;
        var moved = false;

        world.Host.TapWorld(scene.tilePositions[scene.ToIndex(1, 1)]);
        for (var i = 0; i < 10; i++)
        {
            world.Host.Step();
            // Accumulates over ten frames, since a single frame could miss the movement.
            moved |= camera.position != rest;
        }

        Assert.Equal(shakes, moved);
        // Waiting the full SHAKE_TIME after those frames puts the check past the end of the shake,
        // when the camera must be back exactly at rest.
        world.Host.Advance(BoardEffects.SHAKE_TIME);
        Assert.Equal(rest, camera.position);
        Assert.False(scene.effects!.Shaking);
    }

    [Fact]
    public void With_reduced_motion_a_beam_shows_at_full_length_at_once_and_only_fades()
    {
        // Filled in loop order, so index 0 is the moving beam and index 1 the calm one. Each pass
        // builds its own world, and the length is read straight after the tap, while the moving
        // beam is still growing.
        var lengths = new List<float>();
        foreach (var calm in new[] { false, true })
        {
            var (world, scene) = Start(["1 2 3 1", "2 H 1 2", "3 1 2 3"], calm);
            world.Tap(scene, 1, 1);
            lengths.Add(Board.HandedOut(scene.effects!.beamPool).Single().transform.localScale.X);
        }

        Assert.True(lengths[1] > lengths[0] * 2f, $"calm {lengths[1]}, moving {lengths[0]}");
    }

    [Fact]
    public void With_reduced_motion_the_pieces_crumble_where_they_were_instead_of_flying()
    {
        var spread = new List<float>();
        foreach (var calm in new[] { false, true })
        {
            var (world, scene) = Start(["1 1 2 3", "2 3 2 3"], calm);
            world.Tap(scene, 0, 0);
            world.Host.Advance(0.3f);
            var fragments = Board.HandedOut(scene.gamePools!.block1ParticlesPool).Select(o => o.GetComponent<Quobbin.Platform.Effects.ParticleSystem>()!);
            // Keeps the greatest distance any live particle has travelled from its own effect's
            // position. An effect with no live particle counts as 0, because Max would throw on an
            // empty sequence.
            spread.Add(fragments.Max(f =>
            {
                var origin = new Vector2(f.transform.position.X, f.transform.position.Y);
                return f.Alive.ToArray().Select(p => Vector2.Distance(p.position, origin)).DefaultIfEmpty(0f).Max();
            }));
        }

        Assert.True(spread[0] > 1f, $"moving {spread[0]}");
        Assert.True(spread[1] < spread[0] / 3f, $"calm {spread[1]}, moving {spread[0]}");
    }

    [Fact]
    public void A_win_shows_level_complete_on_the_board_before_the_win_popup()
    {
        var (world, scene) = Start(Flow.Pair, goals: Flow.ScoreGoal20);
        var banner = scene.levelComplete!;

        world.Tap(scene, 0, 0);
        world.Host.RunUntil(() => scene.gameFinished);
        // One more frame after gameFinished lets the banner appear; the win popup must not be
        // there yet, and when it comes the banner is hidden again.
        world.Host.Step();

        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal(LevelCompleteBanner.TEXT, banner.gameObject.GetComponentInChildren<Text>()!.text);
        Assert.Null(Flow.Top<WinPopup>(scene));

        Flow.WaitFor<WinPopup>(world, scene);
        Assert.False(banner.gameObject.activeSelf);
    }
}
