using Quobbin.Core;

namespace Quobbin.Game.Popups;

/// <summary>
/// A closing popup stays on screen for its close animation and its buttons can still be clicked;
/// the flow's popups act only while they are the scene's top popup, so that a second press
/// cannot pay, continue or change the level twice.
/// </summary>
public static class PopupPresses
{
    public static bool Accepts(Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        return popup.parentScene is not { } scene || (scene.currentPopups.Count > 0 && scene.currentPopups.Peek() == popup.gameObject);
    }
}
