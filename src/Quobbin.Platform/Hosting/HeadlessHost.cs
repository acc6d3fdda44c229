using System.Numerics;

namespace Quobbin.Platform.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed frame time, scripted presses at screen or world
/// points, injected clocks and stores, nothing drawn. Tests and tools drive the game with it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null, float frameTime = DefaultFrameTime)
    {
        Engine = new Engine(options ?? new EngineOptions { Seed = 1 });
        FrameTime = frameTime;
    }

    public Engine Engine { get; }

    public float FrameTime { get; set; }

    public int FrameCount => Engine.FrameCount;

    public double GameTime => Engine.GameTime;

    /// <summary>Runs <paramref name="frames"/> whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        var end = Engine.GameTime + seconds - 1e-6;
        while (Engine.GameTime < end)
        {
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>
    /// Runs the frames a window with nothing new to show runs over <paramref name="seconds"/> of game
    /// time: each one when the engine says something is due, at least a <see cref="FrameTime"/> after
    /// the one before, and none while nothing is. <paramref name="afterFrame"/> sees each frame.
    /// Returns the frames run.
    /// </summary>
    public int Idle(double seconds, Action? afterFrame = null)
    {
        var end = Engine.GameTime + seconds + 1e-9;
        var frames = 0;
        while (true)
        {
            var step = Math.Max(Engine.SecondsUntilDue(), FrameTime);
            if (Engine.GameTime + step > end)
            {
                return frames;
            }

            Engine.Frame((float)step);
            frames++;
            afterFrame?.Invoke();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = Engine.GameTime + maxSeconds;
        while (!condition())
        {
            if (Engine.GameTime > end)
            {
                throw new TimeoutException($"Condition not reached within {maxSeconds} s of game time.");
            }

            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Presses and releases the pointer at a window point: down in the next frame, up in the one after.</summary>
    public void TapScreen(Vector2 screenPoint)
    {
        Engine.Input.PressPointer(screenPoint);
        Step();
        Engine.Input.ReleasePointer(screenPoint);
        Step();
    }

    /// <summary>Taps the window point under a world point of the main camera.</summary>
    public void TapWorld(Vector2 worldPoint)
    {
        var camera = Camera.main ?? throw new InvalidOperationException("There is no main camera.");
        var s = camera.WorldToScreenPoint(new Vector3(worldPoint, 0f));
        TapScreen(new Vector2(s.X, s.Y));
    }

    /// <summary>Taps a point of the canvas (1080 units wide in portrait, 1920 high in landscape; y from the top).</summary>
    public void TapCanvas(Vector2 canvasPoint) => TapScreen(Engine.Screen.CanvasToScreen(canvasPoint));

    /// <summary>Clicks a user-interface object at the centre of its drawn rectangle.</summary>
    public void Click(GameObject uiObject) => TapCanvas(uiObject.rectTransform.CanvasRect.center);

    /// <summary>Records a press and its release at a window point before the next frame, as a quick click between two frames.</summary>
    public void QueueClick(Vector2 screenPoint)
    {
        Engine.InputEdges.Enqueue(InputEdge.PointerDown(screenPoint));
        Engine.InputEdges.Enqueue(InputEdge.PointerUp(screenPoint));
    }

    /// <summary>Records a key's press and its release before the next frame.</summary>
    public void QueueKeyStroke(KeyCode key)
    {
        Engine.InputEdges.Enqueue(InputEdge.KeyDown(key));
        Engine.InputEdges.Enqueue(InputEdge.KeyUp(key));
    }

    public void PressKey(KeyCode key)
    {
        Engine.Input.PressKey(key);
        Step();
        Engine.Input.ReleaseKey(key);
    }
}
