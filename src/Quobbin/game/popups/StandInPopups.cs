using Quobbin.Core;
using Quobbin.Game.UI;

namespace Quobbin.Game.Popups;

// Stand-ins for three popups that are built on other branches, with the members the home scene
// and the level map call. They carry no behaviour and have no templates here, so opening one
// only logs that the popup is not available. Delete this file when the real popups are merged.

/// <summary>Stand-in: the general message popup.</summary>
public sealed class AlertPopup : Popup
{
    public string title = "";

    public string body = "";

    public void SetTitle(string text) => title = text;

    public void SetText(string text) => body = text;
}

/// <summary>Stand-in: the popup that previews a level before it starts.</summary>
public sealed class StartGamePopup : Popup
{
    public int numLevel;

    public void LoadLevelData(int levelNumber) => numLevel = levelNumber;
}

/// <summary>Stand-in: the popup that sells a booster or, as a gift, gives one.</summary>
public sealed class BuyBoostersPopup : Popup
{
    public BuyBoosterButton? buyButton;

    public bool gift;

    public void SetBooster(BuyBoosterButton button, bool isGift)
    {
        buyButton = button;
        gift = isGift;
    }
}
