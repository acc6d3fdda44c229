/*
 * Drives the popup stack of a BaseScene through a headless host, frame by frame, and checks what
 * is on screen and when. World builds the host, registers a popup template under a path and starts
 * a scene whose canvas holds the popups. Each test then opens or closes popups and calls Step or
 * Advance, since loads, fades and animations only move on when frames pass. The scene keeps popups
 * and their background panels on two stacks that must stay the same height.
 */
using System.Numerics;
using Quobbin.Core;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Core;

public class PopupFrameworkTests
{
    /// <summary>
    /// Copies value while Start runs, so a test can tell whether the opener's callback had set it
    /// by then.
    /// </summary>
    private sealed class ProbePopup : Popup
    {
        /// <summary>
        /// Holds what scene.HasPopup() answered inside the opened callback, not whether Start had
        /// run.
        /// </summary>
        public bool startedWhenOpenedCallbackRan;
        public string? valueSeenAtStart;
        public string? value;

        protected override void Start()
        {
            base.Start();
            valueSeenAtStart = value;
        }
    }

    private static (HeadlessHost Host, BaseScene Scene, RecordingLogSink Log) World(bool animated = true)
    {
        var log = new RecordingLogSink();
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Log = log });
        host.Engine.Resources.RegisterTemplate("Popups/Probe", new Prefab("Probe", obj =>
        {
            obj.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
            obj.AddComponent<Image>();
            // Without the animator a popup has no closing animation to wait for, which is the case
            // the animated flag lets a test choose.
            if (animated)
            {
                UiKit.PopupAnimator(obj);
            }

            obj.AddComponent<ProbePopup>();
        }, ui: true));
        var canvas = Canvas.Create("Canvas");
        var sceneObject = new GameObject("Scene");
        // The object stays inactive until canvas is set, so the scene does not become active
        // without one.
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<BaseScene>();
        scene.canvas = canvas;
        sceneObject.SetActive(true);
        host.Step();
        return (host, scene, log);
    }

    [Fact]
    public void Opening_loads_a_frame_later_and_runs_the_callback_before_the_popups_start()
    {
        var (host, scene, _) = World();
        ProbePopup? opened = null;
        scene.OpenPopup<ProbePopup>("Popups/Probe", p =>
        {
            opened = p;
            p.value = "set by the opener";
            p.startedWhenOpenedCallbackRan = scene.HasPopup();
        });
        // OpenPopup has only queued the load here: no popup and no callback before the next frame.
        Assert.Null(opened);
        Assert.False(scene.HasPopup());

        host.Step();
        Assert.NotNull(opened);
        // The callback saw an empty stack, so the popup is pushed after the callback returns.
        Assert.False(opened!.startedWhenOpenedCallbackRan);
        Assert.True(scene.HasPopup());
        host.Step();
        Assert.Equal("set by the opener", opened.valueSeenAtStart);
    }

    [Fact]
    public void A_second_popup_stacks_on_its_own_panel_and_blocks_the_first()
    {
        var (host, scene, _) = World();
        scene.OpenPopup<ProbePopup>("Popups/Probe");
        // Twenty frames of 1/60 s are about 0.33 s, enough for the load.
        host.Step(20);
        scene.OpenPopup<ProbePopup>("Popups/Probe");
        host.Step(20);

        Assert.Equal(2, scene.currentPopups.Count);
        Assert.Equal(2, scene.currentPanels.Count);
        // Drawn in order: panel 1, popup 1, panel 2, popup 2, so the top panel covers the first popup.
        var children = Enumerable.Range(0, scene.canvas!.transform.childCount).Select(i => scene.canvas.transform.GetChild(i).gameObject).ToList();
        Assert.Equal(["Panel", "Probe(Clone)", "Panel", "Probe(Clone)"], children.Select(c => c.name));
        var centre = new Vector2(Screen.CanvasWidth / 2f, Screen.CanvasHeight / 2f);
        // Both popups cover the canvas centre, so the hit there shows which one takes the input.
        Assert.Same(children[3], host.Engine.Events.FindTop(centre)!.gameObject);
        Assert.Equal(BaseScene.PANEL_ALPHA, children[2].GetComponent<Image>()!.color.a, 1);
    }

    /// <summary>Frame times that do not divide the fade's time: its last frame overshoots the end.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.15f)]
    public void The_panel_behind_a_popup_fades_in_to_exactly_its_alpha_at_any_frame_rate(float frameTime)
    {
        var (host, scene, _) = World();
        host.FrameTime = frameTime;
        scene.OpenPopup<ProbePopup>("Popups/Probe");
        // The load takes a frame before the fade begins, so three extra frames make sure the
        // fade's last, overshooting step has run.
        host.Advance(BaseScene.PANEL_FADE_TIME + (3 * frameTime));

        // Compared without a tolerance: a fade that ran past its end, or stopped just short of it,
        // would fail.
        Assert.Equal(BaseScene.PANEL_ALPHA, scene.currentPanels.Peek().GetComponent<Image>()!.color.a);
    }

    [Fact]
    public void Closing_removes_one_popup_and_one_panel_which_fade_out_on_their_own_timings()
    {
        var (host, scene, _) = World();
        scene.OpenPopup<ProbePopup>("Popups/Probe");
        host.Step(30);
        // Both are fetched before closing, because closing takes them off the stacks at once while
        // the objects live on to fade.
        var popup = scene.currentPopups.Peek();
        var panel = scene.currentPanels.Peek();

        scene.CloseCurrentPopup();
        Assert.False(scene.HasPopup());
        Assert.Empty(scene.currentPanels);

        // After 0.25 s the panel is gone but the popup still plays its closing animation; by 0.55
        // s it is gone too.
        host.Advance(0.25f);
        Assert.True(panel.IsDestroyed);
        Assert.False(popup.IsDestroyed);
        Assert.Equal("Close", popup.GetComponent<Animator>()!.CurrentState);
        host.Advance(0.3f);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_popup_without_an_animator_goes_in_the_frame_it_closes()
    {
        var (host, scene, _) = World(animated: false);
        scene.OpenPopup<ProbePopup>("Popups/Probe");
        host.Step(3);
        var popup = scene.currentPopups.Peek();
        // Closed from the popup itself here, not through the scene as in the test above.
        popup.GetComponent<Popup>()!.Close();
        host.Step();
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_missing_template_logs_one_line_and_leaves_the_stacks_paired_and_empty()
    {
        var (host, scene, log) = World();
        scene.OpenPopup<ProbePopup>("Popups/NotBuiltYet");
        host.Step(3);
        Assert.False(scene.HasPopup());
        Assert.Empty(scene.currentPanels);
        Assert.Single(log.Lines, l => l.Message.Contains("Popups/NotBuiltYet", StringComparison.Ordinal));
        // A panel added before the load failed would still be a child of the canvas.
        Assert.Equal(0, scene.canvas!.transform.childCount);
    }

    [Fact]
    public void An_animated_button_runs_its_action_once_for_two_taps_within_its_press_delay()
    {
        var (host, _, _) = World();
        var canvas = Canvas.Create("Buttons", 5);
        var obj = UiKit.Node("Button", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
        var runs = new List<int>();
        UiKit.Button(obj, "Go", Color.white, () => runs.Add(Time.frameCount));
        host.Step();

        var start = Time.frameCount;
        // Each click takes two frames, so the first lands at start + 2 and the second at start +
        // 4, both before the action is due at start + 8.
        host.Click(obj);
        host.Click(obj);
        Assert.Empty(runs);
        // Twelve more frames reach start + 16, past start + 10, where an action from the second
        // tap would have run.
        host.Advance(0.2f);
        Assert.Single(runs);
        Assert.Equal("Pressed", obj.GetComponent<Animator>()!.LastTrigger);
        // A click lands when the pointer is released, in its second frame; the action runs 0.1 s (six frames) later.
        Assert.Equal(start + 2 + 6, runs[0]);

        // Once the action has run, the button takes a new tap, so the block is not permanent.
        host.Click(obj);
        host.Advance(0.2f);
        Assert.Equal(2, runs.Count);
    }
}
