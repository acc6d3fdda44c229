using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Instruments;
using Quobbin.Platform;

namespace Quobbin.LevelDesigner.Simulation;

/// <summary>
/// The designer's stand-in for a player: it taps on a settled board what a
/// <see cref="GoalMindedChooser"/> picks, as the game's autoplay does, but it only plays the
/// board: it buys nothing and never continues. Its choices come from a random stream of its own.
/// </summary>
internal sealed class GoalMindedBot : IInputDriver
{
    private readonly GoalMindedChooser chooser;
    private double stillSince = double.NaN;
    private bool pressed;

    public GoalMindedBot(GameScene scene, int seed, float pause)
    {
        Scene = scene;
        chooser = new GoalMindedChooser(new RandomSource(seed, 13));
        Pause = pause;
    }

    public GameScene Scene { get; }

    /// <summary>Seconds of a still board before each tap.</summary>
    public float Pause { get; }

    public void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        if (pressed)
        {
            input.ReleasePointer(input.PointerPosition);
            pressed = false;
            stillSince = double.NaN;
            return;
        }

        if (!Scene.IsBoardSettled || !Scene.AcceptsTaps || Scene.HasPopup())
        {
            stillSince = double.NaN;
            return;
        }

        if (double.IsNaN(stillSince))
        {
            stillSince = engine.GameTime;
        }

        if (engine.GameTime - stillSince < Pause || chooser.ChooseCell(Scene) is not { } cell)
        {
            return;
        }

        if (TapScript.CellScreenPoint(Scene, cell % Scene.level.width, cell / Scene.level.width) is { } p)
        {
            input.PressPointer(p);
            pressed = true;
        }
    }
}
