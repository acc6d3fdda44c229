using System.Globalization;
using Quobbin.Game.Common;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>A HUD button of one booster type: the stock when there is some, an offer to buy when there is none.</summary>
public sealed class BuyBoosterButton : Behaviour
{
    public BoosterType boosterType;

    /// <summary>Shown while the stock is above 0; holds <see cref="amountText"/>.</summary>
    public GameObject? amountGroup;

    public Text? amountText;

    /// <summary>Shown instead of <see cref="amountGroup"/> while the stock is 0.</summary>
    public GameObject? moreGroup;

    public void UpdateAmount(int amount)
    {
        amountGroup?.SetActive(amount != 0);
        moreGroup?.SetActive(amount == 0);
        if (amount != 0 && amountText is not null)
        {
            amountText.text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
