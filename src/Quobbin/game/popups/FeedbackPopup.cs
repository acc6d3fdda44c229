using Quobbin.Core;

namespace Quobbin.Game.Popups;

/// <summary>Asks once whether the player likes the game; a yes on the level map leads to the rating request.</summary>
public sealed class FeedbackPopup : Popup
{
    public const string PATH = "Popups/FeedbackPopup";

    /// <summary>The object that carries the level map's controller.</summary>
    public const string LEVEL_SCENE_OBJECT = "LevelScene";

    public void OnYesButtonPressed()
    {
        // Closed first, so that the rating request opens on an empty stack.
        var scene = parentScene;
        Close();
        if (scene is not null && scene.gameObject.name == LEVEL_SCENE_OBJECT)
        {
            scene.OpenPopup<RatePopup>(RatePopup.PATH);
        }

        AnalyticsManager.Feedback("yes");
    }

    public void OnNoButtonPressed()
    {
        Close();
        AnalyticsManager.Feedback("no");
    }

    public override void OnBackKey() => OnCloseButtonPressed();

    public void OnCloseButtonPressed()
    {
        Close();
        AnalyticsManager.Feedback("cancel");
    }
}
