using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Rules;

namespace Quobbin.Instruments;

/// <summary>
/// The bots' hand on the board: once the board has stayed settled and open to taps for
/// <see cref="Pause"/> seconds, it presses the cell its chooser picks, and releases the press on
/// the next frame.
/// </summary>
public sealed class SettledBoardTapper
{
    private readonly GoalMindedChooser chooser;
    private readonly SceneBoardView view = new();
    private double stillSince = double.NaN;
    private bool pressed;

    public SettledBoardTapper(GoalMindedChooser chooser, float pause)
    {
        this.chooser = chooser ?? throw new ArgumentNullException(nameof(chooser));
        Pause = pause;
    }

    /// <summary>Seconds of a still board before each tap; 0 taps as soon as the board has settled.</summary>
    public float Pause { get; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>True from a press until its release on the next frame.</summary>
    public bool Pressed => pressed;

    /// <summary>Releases the press of the frame before; true when there was one, and the frame is spent.</summary>
    public bool ReleaseIfPressed(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!pressed)
        {
            return false;
        }

        engine.Input.ReleasePointer(engine.Input.PointerPosition);
        pressed = false;
        stillSince = double.NaN;
        return true;
    }

    /// <summary>The board is busy with something else (a popup, a menu): the pause starts again afterwards.</summary>
    public void Interrupt() => stillSince = double.NaN;

    /// <summary>Presses the chosen cell of <paramref name="scene"/> once the board has been still for the pause.</summary>
    public void TapWhenStill(Engine engine, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsBoardSettled || !scene.AcceptsTaps || scene.HasPopup())
        {
            stillSince = double.NaN;
            return;
        }

        if (double.IsNaN(stillSince))
        {
            stillSince = engine.GameTime;
        }

        if (engine.GameTime - stillSince < Pause || ChooseCell(scene) is not { } cell)
        {
            return;
        }

        if (TapScript.CellScreenPoint(scene, cell % scene.level.width, cell / scene.level.width) is { } point)
        {
            engine.Input.PressPointer(point);
            pressed = true;
            Taps++;
        }
    }

    /// <summary>
    /// Game seconds until the next press on <paramref name="scene"/>: 0 for a board that has just settled (its pause starts with the next frame), the rest of the
    /// pause after that; infinity while the board moves or waits for something else, whose own frames come anyway.
    /// </summary>
    public double SecondsUntilDue(Engine engine, GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsBoardSettled || !scene.AcceptsTaps || scene.HasPopup())
        {
            return double.PositiveInfinity;
        }

        return double.IsNaN(stillSince) ? 0 : Math.Max(0, stillSince + Pause - engine.GameTime);
    }

    /// <summary>The cell the chooser picks now.</summary>
    public int? ChooseCell(GameScene scene) => chooser.ChooseCell(view.Read(scene), SceneBoardView.Needs(scene));
}
