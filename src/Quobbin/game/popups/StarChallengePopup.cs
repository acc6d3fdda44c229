using Quobbin.Core;

namespace Quobbin.Game.Popups;

/// <summary>The notice that the star challenge has begun; its template carries the message and the close button.</summary>
public sealed class StarChallengePopup : Popup
{
    public const string PATH = "Popups/StarChallengePopup";

    public const string TITLE = "Star challenge";

    public const string MESSAGE = "You have finished every level!\nNow collect all 900 stars:\nyour avatar marks the first level\nwith a star still to win.";
}
