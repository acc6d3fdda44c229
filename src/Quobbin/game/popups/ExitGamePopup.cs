using Quobbin.Core;
using Quobbin.Game.Common;

namespace Quobbin.Game.Popups;

/// <summary>
/// Asks whether to leave the level. Leaving always costs one life, whether or not a move was made,
/// and fades to the scene of the template's <see cref="SceneTransition"/>; the popup goes with its scene.
/// </summary>
public sealed class ExitGamePopup : Popup
{
    public const string PATH = "Popups/ExitGamePopup";

    private bool leaving;

    public void OnResumeButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();

    /// <summary>The back key resumes, unless the way out has already been taken.</summary>
    public override void OnBackKey()
    {
        if (!leaving)
        {
            Close();
        }
    }

    public void OnExitButtonPressed()
    {
        // The popup stays up during the fade; a second press must not take a second life.
        if (leaving)
        {
            return;
        }

        leaving = true;
        PuzzleMatchManager.instance?.livesSystem?.RemoveLife();
        if (GetComponent<SceneTransition>() is { } transition)
        {
            Transition.LoadLevel(transition.scene, transition.duration, transition.color);
        }
    }
}
