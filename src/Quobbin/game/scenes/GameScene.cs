namespace Quobbin.Game.Scenes;

/// <summary>The game scene: the board of one level and its play.</summary>
public partial class GameScene
{
    public const float SCALE_TILES = 0.85f;
    public const float SCALE_BACKGROUND = 0.85f;

    /// <summary>Whether the current level is drawn scaled down; kept across scene loads.</summary>
    public static bool shouldScale;
}
