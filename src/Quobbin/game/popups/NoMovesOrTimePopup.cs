using System.Globalization;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Platform.Effects;

namespace Quobbin.Game.Popups;

/// <summary>
/// The offer when the moves or the time have run out: extra moves or seconds for coins, or give
/// up. Short of coins, it leads to the coins popup and comes back with the new balance.
/// </summary>
public sealed class NoMovesOrTimePopup : Popup
{
    public const string PATH = GameScene.NO_MOVES_OR_TIME_POPUP;

    public Text? numCoinsText;
    public GameObject? movesGroup;
    public GameObject? timeGroup;
    public Text? title1Text;
    public Text? title2Text;
    public Text? numExtraMovesText;
    public Text? numExtraTimeText;
    public Text? costText;
    public ParticleSystem? coinParticles;
    public GameScene? gameScene;
    public AnimatedButton? playButton;
    public AnimatedButton? exitButton;

    /// <summary>The level's course waits for an answer here: continue or give up, never the back key.</summary>
    public override bool PartOfLevelCourse => true;

    protected override void Start()
    {
        base.Start();
        if (numCoinsText is not null)
        {
            numCoinsText.text = CoinsSystem.FormatCoins(PuzzleMatchManager.instance?.coinsSystem?.Coins ?? 0);
        }
    }

    public void SetGameScene(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        gameScene = scene;
        var config = Config;
        if (scene.level.limitType == LimitType.Moves)
        {
            timeGroup?.SetActive(false);
            SetText(title1Text, "Out of moves!");
            // The source text is the same for one move; the other languages have their forms.
            SetText(title2Text, Tr.Plural("Add +{0} extra moves to continue.", "Add +{0} extra moves to continue.", config.numExtraMoves));
            SetText(costText, CoinsSystem.FormatCoins(config.extraMovesCost));
            SetText(numExtraMovesText, string.Format(CultureInfo.InvariantCulture, "+{0}", config.numExtraMoves));
        }
        else
        {
            movesGroup?.SetActive(false);
            SetText(title1Text, "Out of time!");
            SetText(title2Text, Tr.Plural("Add +{0} extra seconds to continue.", "Add +{0} extra seconds to continue.", config.numExtraTime));
            SetText(costText, CoinsSystem.FormatCoins(config.extraTimeCost));
            SetText(numExtraTimeText, string.Format(CultureInfo.InvariantCulture, "+{0}", config.numExtraTime));
        }
    }

    /// <summary>Continue: pays and resumes play, or, short of coins, offers coins first.</summary>
    public void OnPlayButtonPressed()
    {
        if (!PopupPresses.Accepts(this))
        {
            return;
        }

        if (gameScene is not { } scene || PuzzleMatchManager.instance?.coinsSystem is not { } coins)
        {
            return;
        }

        var moves = scene.level.limitType == LimitType.Moves;
        var cost = moves ? Config.extraMovesCost : Config.extraTimeCost;
        if (coins.Coins < cost)
        {
            SoundManager.instance?.PlaySound("Button");
            OpenCoinsPopup();
            return;
        }

        coins.SpendCoins(cost);
        coinParticles?.Play();
        SoundManager.instance?.PlaySound("CoinsPopButton");
        Close();
        scene.Continue();
        AnalyticsManager.BuyItem(moves ? "Moves" : "Time", cost, 1, true);
    }

    /// <summary>Swaps this offer for the coins popup; the offer opens again, with the new balance, when that one closes.</summary>
    public void OpenCoinsPopup()
    {
        if (parentScene is not GameScene scene)
        {
            return;
        }

        scene.CloseCurrentPopup();
        scene.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.PATH, coinsPopup =>
            coinsPopup.onClose.Add(() => scene.OpenPopup<NoMovesOrTimePopup>(PATH, offer => offer.SetGameScene(scene))));
    }

    /// <summary>Give up: the lose popup follows, which takes the life.</summary>
    public void OnExitButtonPressed()
    {
        if (!PopupPresses.Accepts(this))
        {
            return;
        }

        Close();
        gameScene?.OpenLosePopup();
    }

    private static GameConfiguration Config => PuzzleMatchManager.instance?.gameConfig ?? new GameConfiguration();


    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
