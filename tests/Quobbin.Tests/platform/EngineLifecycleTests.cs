/*
 * Checks the order in which the engine calls a behaviour's steps, when its routines resume or
 * stop, and what a scene load destroys. Probe writes down its calls and the frame numbers of its
 * routine, and the tests compare those lists whole, so an extra, missing or misplaced call fails.
 * A test creates its HeadlessHost before any game object and then drives it frame by frame with
 * Step. Frame numbers count from that host's start.
 */
using System.Collections;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Xunit;

namespace Quobbin.Tests.Platform;

public class EngineLifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> calls = new();

        protected internal override void Awake() => calls.Add("Awake");

        protected internal override void OnEnable() => calls.Add("OnEnable");

        protected internal override void Start() => calls.Add("Start");

        protected internal override void Update() => calls.Add("Update");

        protected internal override void OnDisable() => calls.Add("OnDisable");

        protected internal override void OnDestroy() => calls.Add("OnDestroy");

        /// <summary>
        /// Goes through the kinds of wait in turn: one frame, a span of seconds, and a nested
        /// routine that itself waits for the end of the frame. Each entry carries the frame in
        /// which the routine resumed.
        /// </summary>
        public IEnumerator Routine(List<string> log)
        {
            log.Add("begin@" + Time.frameCount);
            yield return null;
            log.Add("next@" + Time.frameCount);
            yield return new WaitForSeconds(0.1f);
            log.Add("after0.1@" + Time.frameCount);
            // Yielding another routine runs it to its end before this one goes on, here within the
            // same frame.
            yield return Nested(log);
            log.Add("end@" + Time.frameCount);
        }

        private static IEnumerator Nested(List<string> log)
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("endOfFrame@" + Time.frameCount);
        }
    }

    [Fact]
    public void Behaviours_run_their_steps_in_order_and_wake_only_when_active()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        // Switched off before the child exists, so the probe is added under an inactive parent and
        // gets no call yet, not even Awake.
        root.SetActive(false);
        var child = new GameObject("child", root.transform);
        var probe = child.AddComponent<Probe>();
        Assert.Empty(probe.calls);

        root.SetActive(true);
        // Both calls come within SetActive itself, before any frame. Start waits for the first
        // frame, where it runs just before the first Update.
        Assert.Equal(["Awake", "OnEnable"], probe.calls);

        host.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update"], probe.calls);

        root.SetActive(false);
        host.Step();
        // The object is already inactive, so destroying it adds OnDestroy but no second OnDisable.
        // The child goes with its root.
        GameObject.Destroy(root);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy"], probe.calls);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Routines_wait_a_frame_seconds_and_the_end_of_the_frame()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var probe = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        host.Step();
        probe.StartCoroutine(probe.Routine(log));
        // Twelve frames are more than the routine needs, so a step that ran late or twice would
        // show in the log.
        host.Step(12);

        // Started between frames 1 and 2; 0.1 s at 60 frames a second is six frames.
        Assert.Equal(["begin@1", "next@2", "after0.1@8", "endOfFrame@8", "end@8"], log);
    }

    [Fact]
    public void Routines_started_without_a_handle_run_as_others_do_and_their_reused_bookkeeping_starts_clean()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var probe = new GameObject("p").AddComponent<Probe>();
        var first = new List<string>();
        var second = new List<string>();
        var stopped = new List<string>();
        host.Step();
        probe.RunRoutine(probe.Routine(first));
        host.Step(12);

        // The second runs on the first one's bookkeeping; a third is stopped with its object on the way.
        probe.RunRoutine(probe.Routine(second));
        // The first routine began at frame 1 and twelve frames followed, so this one begins at 13
        // and its entries are the first one's moved on by 12. The third begins at 25 in the same
        // way.
        host.Step(12);
        probe.RunRoutine(probe.Routine(stopped));
        host.Step();
        // The third routine has logged frame 26 and is inside its 0.1 s wait. Switching the object
        // on again does not bring it back.
        probe.gameObject.SetActive(false);
        probe.gameObject.SetActive(true);
        host.Step(12);

        Assert.Equal(["begin@1", "next@2", "after0.1@8", "endOfFrame@8", "end@8"], first);
        Assert.Equal(["begin@13", "next@14", "after0.1@20", "endOfFrame@20", "end@20"], second);
        Assert.Equal(["begin@25", "next@26"], stopped);
        // Finished and stopped routines alike must leave the engine's list.
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_switched_off()
    {
        var host = new HeadlessHost();
        var probe = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        // Runs at once up to its first yield, and since no frame has run yet the entry reads frame
        // 0.
        probe.StartCoroutine(probe.Routine(log));
        probe.gameObject.SetActive(false);
        probe.gameObject.SetActive(true);
        host.Step(20);
        Assert.Equal(["begin@0"], log);
    }

    [Fact]
    public void Scene_load_keeps_only_objects_marked_to_survive()
    {
        var host = new HeadlessHost();
        var loads = 0;
        host.Engine.RegisterScene("A", () =>
        {
            loads++;
            new GameObject("scene object");
        });
        // Builds the scene within the call, so its object can be found below without a step.
        host.Engine.LoadSceneNow("A");
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        // Must be taken before the second load, because that load makes a new object of the same
        // name.
        var sceneObject = GameObject.Find("scene object");

        // This form of loading is followed by a step before its result is checked. The builder
        // runs a second time, which brings the count to 2.
        host.Engine.LoadScene("A");
        host.Step();

        Assert.Equal(2, loads);
        Assert.True(sceneObject!.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("A", host.Engine.ActiveSceneName);
    }
}
