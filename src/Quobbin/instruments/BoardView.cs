using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Rules;

namespace Quobbin.Instruments;

/// <summary>The rules' byte (<see cref="Piece"/>) of a piece of the game's board.</summary>
public static class Cells
{
    public static byte Of(BoosterType type) => Piece.Booster((int)type);

    public static byte Of(TileEntity? piece) => GameScene.PieceOf(piece);
}

/// <summary>The game scene's board read into cells, refreshed on each <see cref="Read"/>; its buffers are reused.</summary>
public sealed class SceneBoardView : IBoardView
{
    private byte[] pieces = [];
    private bool[] ice = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public ReadOnlySpan<byte> Pieces => pieces;

    public ReadOnlySpan<bool> Ice => ice;

    public SceneBoardView Read(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Width = scene.level.width;
        Height = scene.level.height;
        var cells = Width * Height;
        if (pieces.Length != cells)
        {
            pieces = new byte[cells];
            ice = new bool[cells];
        }

        for (var idx = 0; idx < cells; idx++)
        {
            pieces[idx] = idx < scene.tileEntities.Count ? Cells.Of(scene.tileEntities[idx]) : Piece.Vacant;
            ice[idx] = idx < scene.blockers.Count && scene.blockers[idx] is not null;
        }

        return this;
    }

    /// <summary>What the scene's unfinished goals still ask for.</summary>
    public static GoalNeeds Needs(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var needs = default(GoalNeeds);
        foreach (var goal in scene.level.goals)
        {
            if (!goal.IsComplete(scene.gameState))
            {
                needs = needs.With(LevelCompiler.Compile(goal));
            }
        }

        return needs;
    }
}
