using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Platform.UI;

namespace Quobbin.Game.UI;

/// <summary>The coins bar of the level map: the balance, kept up to date, and a button to the coins popup.</summary>
public sealed class BuyCoinsBar : Behaviour
{
    public BaseScene? levelScene;
    public Text? numCoinsText;

    private readonly Action<int> onChanged;
    private CoinsSystem? coins;
    private float fullSize;

    public BuyCoinsBar() => onChanged = OnCoinsChanged;

    protected override void Start()
    {
        if (PuzzleMatchManager.instance?.coinsSystem is not { } system)
        {
            return;
        }

        coins = system;
        OnCoinsChanged(system.Coins);
        system.Subscribe(onChanged);
    }

    protected override void OnDestroy() => coins?.Unsubscribe(onChanged);

    public void OnCoinsChanged(int numCoins)
    {
        if (numCoinsText is not null)
        {
            // A long balance takes smaller letters rather than running into the plus button.
            fullSize = fullSize > 0f ? fullSize : numCoinsText.fontSize;
            var text = CoinsSystem.FormatCoins(numCoins);
            numCoinsText.text = text;
            numCoinsText.fontSize = TextWrap.SizeToFit(text, fullSize, numCoinsText.rectTransform.sizeDelta.X);
        }
    }

    public void OnBuyButtonPressed() => levelScene?.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.PATH);
}
