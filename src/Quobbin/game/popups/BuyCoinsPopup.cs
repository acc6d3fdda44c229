using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Effects;

namespace Quobbin.Game.Popups;

/// <summary>
/// The coins popup: the balance, kept up to date while it is shown. This edition sells no coin
/// packs, so the popup says so; a store would add coins through <see cref="CoinsSystem.BuyCoins"/>.
/// Popups that open it for want of coins reopen themselves when it closes.
/// </summary>
public sealed class BuyCoinsPopup : Popup
{
    public const string PATH = "Popups/BuyCoinsPopup";

    public const string NOT_SOLD_TEXT = "Coin packs are not sold in this edition.";

    public Text? numCoinsText;
    public ParticleSystem? coinsParticles;

    private readonly Action<int> onChanged;
    private CoinsSystem? coins;

    public BuyCoinsPopup() => onChanged = OnCoinsChanged;

    protected override void Start()
    {
        base.Start();
        if (PuzzleMatchManager.instance?.coinsSystem is not { } system)
        {
            return;
        }

        coins = system;
        SetText(system.Coins);
        system.Subscribe(onChanged);
    }

    protected override void OnDestroy() => coins?.Unsubscribe(onChanged);

    public void OnCoinsChanged(int numCoins)
    {
        SetText(numCoins);
        coinsParticles?.Play();
        SoundManager.instance?.PlaySound("CoinsPopButton");
    }

    public void OnCloseButtonPressed() => Close();

    private void SetText(int numCoins)
    {
        if (numCoinsText is not null)
        {
            numCoinsText.text = CoinsSystem.FormatCoins(numCoins);
        }
    }
}
