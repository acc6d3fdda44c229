using Quobbin.Platform.Audio;
using Quobbin.Platform.Physics;
using Quobbin.Platform.Storage;
using Quobbin.Platform.UI;

namespace Quobbin.Platform;

/// <summary>
/// The running game world: the scene's objects, the life cycle of their behaviours, the frame
/// loop, routines, tweens and the services behind the class-wide facades (Time, Input, Screen,
/// PlayerPrefs, Resources, Debug, Rng, Clock). Hosts create one and drive it frame by frame:
/// <see cref="BeginFrame"/> and <see cref="Update"/>, then drawing, then <see cref="EndFrame"/>.
/// </summary>
public sealed class Engine
{
    // The one process-wide locator: each test and each thread of work (and the work it starts) sees
    // the engine it created or drives, so engines side by side in one process never meet.
    private static readonly AsyncLocal<Engine?> current = new();

    // Engines made in this process, and the engine when it is the only one ever made: then it is
    // every flow's engine, and the facades, which ask for it many times a frame, skip the lookup.
    private static readonly object madeLock = new();
    private static int enginesMade;
    private static volatile Engine? onlyEngine;

    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startBuffer = new();
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> lateUpdateList = new();
    private readonly List<Behaviour> iterationBuffer = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<GameObject> destroyBuffer = new();
    private readonly Queue<Action> mainThreadQueue = new();
    private readonly object queueLock = new();
    private readonly ManualResetEventSlim workPosted = new(false, spinCount: 0);
    private readonly Dictionary<string, Action> scenes = new(StringComparer.Ordinal);
    private readonly List<IDueSource> dueSources = new();
    private readonly List<IAfterRoutines> afterRoutines = new();
    private string? pendingScene;

    public Engine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        current.Value = this;
        lock (madeLock)
        {
            onlyEngine = ++enginesMade == 1 ? this : null;
        }

        Routines = new RoutineRunner(this);
        Tweens = new Tweening.TweenManager(this);
        Input = new InputState();
        Screen = new ScreenState(options.WindowWidth, options.WindowHeight);
        Prefs = options.Preferences ?? new MemoryPreferenceStore();
        Resources = new ResourceStore(options.TextResources ?? new MemoryTextResources());
        Log = options.Log ?? new ConsoleLogSink();
        Audio = options.Audio ?? new SilentAudioBackend();
        LocalClock = options.LocalClock ?? new SystemLocalClock();
        Rng = new RandomStreams(options.Seed ?? (int)(LocalClock.Now.Ticks & 0x7fffffff));
        Physics = new PhysicsWorld();
        Events = new EventSystem(this);
        Shell = options.Shell ?? new NoShell();
    }

    /// <summary>
    /// The engine that the class-wide facades talk to: the one this flow of work created or last
    /// drove a frame of. Work started from it (tasks, thread-pool items) inherits it.
    /// </summary>
    public static Engine Current => onlyEngine ?? current.Value ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => current.Value is not null;

    /// <summary>As <see cref="Current"/>, or none when this flow of work has no engine.</summary>
    public static Engine? CurrentOrNone => current.Value;

    /// <summary>The application installed on this engine and everything it shares; dropped with the engine.</summary>
    public object? App { get; set; }

    public EngineOptions Options { get; }

    public float DeltaTime { get; private set; }

    public double GameTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    public string ActiveSceneName { get; private set; } = "";

    public RoutineRunner Routines { get; }

    public Tweening.TweenManager Tweens { get; }

    public InputState Input { get; }

    /// <summary>Presses and releases recorded between frames; each frame starts by taking its share into <see cref="Input"/>.</summary>
    public InputEdgeQueue InputEdges { get; } = new();

    public ScreenState Screen { get; }

    public IPreferenceStore Prefs { get; set; }

    public ResourceStore Resources { get; }

    public ILogSink Log { get; set; }

    public IAudioBackend Audio { get; set; }

    public ILocalClock LocalClock { get; set; }

    public RandomStreams Rng { get; }

    /// <summary>The language of the texts on screen.</summary>
    public Localization.Translations Translations { get; } = new();

    /// <summary>The font's letter widths that texts are fitted to their boxes with.</summary>
    public UI.ITextMeasure TextMeasure { get; set; } = UI.GlyphAdvances.Shipped;

    public PhysicsWorld Physics { get; }

    public EventSystem Events { get; }

    public IShell Shell { get; set; }

    /// <summary>Sprite renderers, particle systems and canvases that are drawn this frame.</summary>
    public RenderRegistry Renderables { get; } = new();

    public IReadOnlyList<GameObject> Roots => roots;

    public Camera? MainCamera { get; internal set; }

    /// <summary>Raised after a scene has been loaded and built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void RegisterScene(string sceneName, Action build) => scenes[sceneName] = build;

    public bool HasScene(string sceneName) => scenes.ContainsKey(sceneName);

    /// <summary>Replaces the current scene with <paramref name="sceneName"/> at the end of this frame.</summary>
    public void LoadScene(string sceneName)
    {
        if (!scenes.ContainsKey(sceneName))
        {
            throw new ArgumentException($"No scene is named '{sceneName}'.", nameof(sceneName));
        }

        pendingScene = sceneName;
    }

    /// <summary>Builds a scene at once (used by hosts for the first scene).</summary>
    public void LoadSceneNow(string sceneName)
    {
        current.Value = this;
        pendingScene = sceneName;
        ApplyPendingScene();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Asks the host to save the next drawn frame as a PNG at <paramref name="path"/> (a headless host saves nothing).</summary>
    public void RequestScreenshot(string path) => ScreenshotRequests.Enqueue(path);

    /// <summary>Screenshots asked for and not yet taken; the host takes them after drawing.</summary>
    public Queue<string> ScreenshotRequests { get; } = new();

    /// <summary>Queues work (for example a service's answer) to run on the main thread at the start of the next frame.</summary>
    public void RunOnMainThread(Action action)
    {
        lock (queueLock)
        {
            mainThreadQueue.Enqueue(action);
            workPosted.Set();
        }

        WakeOnPostedWork?.Invoke();
    }

    /// <summary>
    /// Called on the posting thread after work is queued for the main thread: a host that sleeps
    /// somewhere other than <see cref="WaitForPostedWork"/> wakes itself with it.
    /// </summary>
    public Action? WakeOnPostedWork { get; set; }

    /// <summary>
    /// Blocks the calling (host) thread until work is queued for the main thread or the timeout
    /// passes; true when work is waiting. Hosts sleep in it between frames of a still picture.
    /// </summary>
    public bool WaitForPostedWork(TimeSpan timeout) => workPosted.Wait(timeout);

    /// <summary>Asks <paramref name="source"/> too, from now on, when the next thing is due.</summary>
    public void AddDueSource(IDueSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        dueSources.Add(source);
    }

    /// <summary>Runs <paramref name="work"/> every frame after the routines, until it is removed.</summary>
    public void AddAfterRoutines(IAfterRoutines work)
    {
        ArgumentNullException.ThrowIfNull(work);
        afterRoutines.Add(work);
    }

    public void RemoveAfterRoutines(IAfterRoutines work) => afterRoutines.Remove(work);

    /// <summary>
    /// Game seconds until the next frame can change something by itself: 0 while anything moves or
    /// waits for the next frame, the time to the next due routine, tween, behaviour step or
    /// <see cref="IDueSource"/> otherwise (a countdown's next second, a hint's idle delay, a bot's
    /// next press, the end of a timed run), infinity when nothing is scheduled. Input and answers
    /// of services come on top. A host may sleep that long without missing a change.
    /// </summary>
    public double SecondsUntilDue()
    {
        lock (queueLock)
        {
            if (mainThreadQueue.Count > 0)
            {
                return 0;
            }
        }

        if (pendingScene is not null || pendingStart.Count > 0 || destroyQueue.Count > 0 || Resources.HasPendingRequests)
        {
            return 0;
        }

        var due = Math.Min(Routines.SecondsUntilDue(), Tweens.SecondsUntilDue());
        due = SecondsUntilRedraw(updateList, due);
        due = SecondsUntilRedraw(lateUpdateList, due);
        for (var i = 0; i < dueSources.Count && due > 0; i++)
        {
            due = Math.Min(due, Math.Max(0, dueSources[i].SecondsUntilDue(this)));
        }

        return due;
    }

    /// <summary>The sooner of <paramref name="due"/> and the next step of a running behaviour of <paramref name="list"/>.</summary>
    private static double SecondsUntilRedraw(List<Behaviour> list, double due)
    {
        for (var i = 0; i < list.Count && due > 0; i++)
        {
            var b = list[i];
            if (b.Running)
            {
                due = Math.Min(due, Math.Max(0, b.SecondsUntilRedraw));
            }
        }

        return due;
    }

    public void BeginFrame(float deltaTime)
    {
        current.Value = this;
        DeltaTime = deltaTime;
        GameTime += deltaTime;
        FrameCount++;
        InputEdges.DeliverTo(Input);
    }

    /// <summary>Runs the frame's logic: service answers, loads, taps, Start, Update, routines, the work after them, tweens, LateUpdate.</summary>
    public void Update()
    {
        current.Value = this;
        DrainMainThreadQueue();
        Resources.CompleteRequests();
        Events.Process();
        RunStarts();
        RunList(updateList, late: false);
        Routines.Step(RoutineRunner.Phase.Update);
        for (var i = 0; i < afterRoutines.Count; i++)
        {
            afterRoutines[i].StepAfterRoutines();
        }

        Tweens.Step(DeltaTime);
        RunList(lateUpdateList, late: true);
    }

    /// <summary>Finishes the frame after drawing: end-of-frame routines, destruction, scene loads, input reset.</summary>
    public void EndFrame()
    {
        current.Value = this;
        Routines.Step(RoutineRunner.Phase.EndOfFrame);
        FlushDestroyQueue();
        ApplyPendingScene();
        Input.EndFrame();
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Frame(float deltaTime)
    {
        BeginFrame(deltaTime);
        Update();
        EndFrame();
    }

    /// <summary>Tells every running behaviour that the app went to (true) or returned from (false) the background.</summary>
    public void SetPaused(bool paused)
    {
        CopyTo(iterationBuffer, AllRunning());
        foreach (var b in iterationBuffer)
        {
            if (b.Running)
            {
                b.OnApplicationPause(paused);
            }
        }

        iterationBuffer.Clear();
    }

    private List<Behaviour> AllRunning()
    {
        var all = new List<Behaviour>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(all);
        }

        all.RemoveAll(b => !b.Running);
        return all;
    }

    private static void CopyTo(List<Behaviour> target, List<Behaviour> source)
    {
        target.Clear();
        target.AddRange(source);
    }

    private void DrainMainThreadQueue()
    {
        while (true)
        {
            Action? next;
            lock (queueLock)
            {
                if (!mainThreadQueue.TryDequeue(out next))
                {
                    workPosted.Reset();
                    return;
                }
            }

            next();
        }
    }

    private void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBuffer)
            {
                b.StartQueued = false;
                if (b.Running && !b.Started)
                {
                    b.Started = true;
                    b.Start();
                }
            }
        }

        startBuffer.Clear();
    }

    private void RunList(List<Behaviour> list, bool late)
    {
        iterationBuffer.Clear();
        iterationBuffer.AddRange(list);
        for (var i = 0; i < iterationBuffer.Count; i++)
        {
            var b = iterationBuffer[i];
            if (!b.Running || !b.Started)
            {
                continue;
            }

            if (late)
            {
                b.LateUpdate();
            }
            else
            {
                b.Update();
            }
        }

        iterationBuffer.Clear();
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => roots.RemoveReference(obj);

    internal void OnComponentAdded(Component component)
    {
        if (!component.gameObject.activeInHierarchy)
        {
            return;
        }

        WakeAndEnable(component);
    }

    private void WakeAndEnable(Component component)
    {
        if (!component.Awoken)
        {
            component.Awoken = true;
            component.OnAttachedAwake();
        }

        if (component is Behaviour { enabled: true } b && !component.IsDestroyed && component.gameObject.activeInHierarchy)
        {
            EnableBehaviour(b);
        }
    }

    internal void OnActivated(GameObject obj)
    {
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (!obj.activeInHierarchy)
            {
                return;
            }

            WakeAndEnable(list[i]);
        }
    }

    internal void OnDeactivated(GameObject obj)
    {
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                DisableBehaviour(b);
            }
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.Running)
        {
            return;
        }

        b.Running = true;
        if (b.HasUpdate && !b.Sleeping)
        {
            updateList.Add(b);
        }

        if (b.HasLateUpdate)
        {
            lateUpdateList.Add(b);
        }

        b.OnEnable();
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStart.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.Running)
        {
            return;
        }

        b.Running = false;
        if (b.HasUpdate && !b.Sleeping)
        {
            updateList.RemoveReference(b);
        }

        if (b.HasLateUpdate)
        {
            lateUpdateList.RemoveReference(b);
        }

        Routines.StopAll(b);
        b.OnDisable();
    }

    internal void OnSleepChanged(Behaviour b)
    {
        if (!b.Running || !b.HasUpdate)
        {
            return;
        }

        if (b.Sleeping)
        {
            updateList.RemoveReference(b);
        }
        else
        {
            updateList.Add(b);
        }
    }

    internal void QueueDestroy(GameObject obj)
    {
        if (!obj.DestroyQueued)
        {
            obj.DestroyQueued = true;
            destroyQueue.Add(obj);
        }
    }

    private void FlushDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            destroyBuffer.Clear();
            destroyBuffer.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyBuffer)
            {
                DestroyNow(obj);
            }
        }

        destroyBuffer.Clear();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.SetActive(false);
        DestroyTree(obj);
        if (obj.transform.parent is { } parent)
        {
            parent.children.RemoveReference(obj.transform);
        }
        else
        {
            roots.RemoveReference(obj);
        }
    }

    private void DestroyTree(GameObject obj)
    {
        for (var i = obj.transform.children.Count - 1; i >= 0; i--)
        {
            DestroyTree(obj.transform.children[i].gameObject);
        }

        foreach (var c in obj.components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            c.IsDestroyed = true;
            if (c.Awoken)
            {
                c.OnDestroy();
            }
        }

        obj.IsDestroyed = true;
        Tweens.CancelFor(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
        }

        c.IsDestroyed = true;
        if (c.Awoken)
        {
            c.OnDestroy();
        }

        c.gameObject.components.Remove(c);
    }

    private void ApplyPendingScene()
    {
        if (pendingScene is not { } name)
        {
            return;
        }

        pendingScene = null;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !roots[i].KeepAcrossLoads)
            {
                DestroyNow(roots[i]);
            }
        }

        FlushDestroyQueue();
        ActiveSceneName = name;
        scenes[name]();
        SceneLoaded?.Invoke(name);
    }

    internal GameObject? FindByName(string objectName)
    {
        foreach (var root in roots)
        {
            if (FindIn(root, objectName) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject obj, string objectName)
    {
        if (!obj.activeInHierarchy)
        {
            return null;
        }

        if (obj.name == objectName)
        {
            return obj;
        }

        foreach (var child in obj.transform.children)
        {
            if (FindIn(child.gameObject, objectName) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
