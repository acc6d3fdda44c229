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
    private readonly SettledBoardTapper board;

    public GoalMindedBot(GameScene scene, int seed, float pause)
    {
        Scene = scene;
        board = new SettledBoardTapper(new GoalMindedChooser(new RandomSource(seed, 13)), pause);
    }

    public GameScene Scene { get; }

    /// <summary>Seconds of a still board before each tap.</summary>
    public float Pause => board.Pause;

    public void Apply(Engine engine)
    {
        if (!board.ReleaseIfPressed(engine))
        {
            board.TapWhenStill(engine, Scene);
        }
    }
}
