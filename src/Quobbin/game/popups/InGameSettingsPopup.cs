using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Storage;

namespace Quobbin.Game.Popups;

/// <summary>
/// The settings of a level: sound and music switches and a way out of the level. While it is
/// open the scene's settings button is lifted above it, so that pressing the button again closes
/// it; a shade as dark as the popup's panel lies over the button, so that it does not shine out
/// of the dimmed screen.
/// </summary>
public sealed class InGameSettingsPopup : Popup
{
    public const string PATH = "Popups/InGameSettingsPopup";

    public const string SETTINGS_BUTTON = "SettingsButton";
    public const string CANVAS = "Canvas";
    public const string BACKGROUND_CANVAS = "BackgroundCanvas";

    public AnimatedButton? soundButton;
    public AnimatedButton? musicButton;

    public const string BUTTON_SHADE = "Shade";

    private Transform? liftedButton;
    private Transform? buttonHome;
    private Image? buttonShade;
    private Image? panel;

    protected override void Start()
    {
        base.Start();
        UpdateButtons();
        if (GameObject.Find(SETTINGS_BUTTON) is { } button && GameObject.Find(CANVAS) is { } canvas)
        {
            liftedButton = button.transform;
            buttonHome = button.transform.parent;
            liftedButton.SetParent(canvas.transform, false);
            liftedButton.SetAsLastSibling();
            ShadeButton(button);

            // However the popup closes, the button goes back below the popups opened later.
            onClose.Add(PutSettingsButtonBack);
        }
    }

    public void UpdateButtons()
    {
        Swapper(soundButton)?.SetEnabled(PlayerPrefs.GetInt(PrefKeys.SOUND_ENABLED) == 1);
        Swapper(musicButton)?.SetEnabled(PlayerPrefs.GetInt(PrefKeys.MUSIC_ENABLED) == 1);
    }

    public void OnSoundButtonPressed()
    {
        SoundSwitches.ToggleSound();
        UpdateButtons();
    }

    public void OnMusicButtonPressed()
    {
        SoundSwitches.ToggleMusic();
        UpdateButtons();
    }

    public void OnCloseButtonPressed() => Close();

    public void OnExitButtonPressed()
    {
        PutSettingsButtonBack();
        if (parentScene is not { } scene)
        {
            return;
        }

        scene.CloseCurrentPopup();
        scene.OpenPopup<ExitGamePopup>(ExitGamePopup.PATH);
    }

    /// <summary>Back under the background canvas (or where it came from), keeping its place on the screen.</summary>
    private void PutSettingsButtonBack()
    {
        if (liftedButton is null || liftedButton.gameObject.IsDestroyed)
        {
            return;
        }

        if (buttonShade is not null && !buttonShade.IsDestroyed)
        {
            GameObject.Destroy(buttonShade.gameObject);
        }

        buttonShade = null;
        var home = GameObject.Find(BACKGROUND_CANVAS)?.transform ?? buttonHome;
        if (home is not null && !home.gameObject.IsDestroyed)
        {
            liftedButton.SetParent(home, true);
            liftedButton.SetAsLastSibling();
        }

        liftedButton = null;
    }

    /// <summary>The shade follows the panel's fade in and out.</summary>
    protected override void LateUpdate()
    {
        if (buttonShade is not null && panel is not null && !panel.IsDestroyed)
        {
            buttonShade.color = Color.black.WithAlpha(panel.color.a);
        }
    }

    private void ShadeButton(GameObject button)
    {
        if (parentScene is not { currentPanels.Count: > 0 } scene || scene.currentPanels.Peek().GetComponent<Image>() is not { } panelImage)
        {
            return;
        }

        panel = panelImage;
        var shade = new GameObject(BUTTON_SHADE, button.transform, ui: true);
        shade.rectTransform.Stretch();
        buttonShade = shade.AddComponent<Image>();
        buttonShade.shape = button.GetComponent<Image>()?.shape ?? ImageShape.Circle;
        buttonShade.raycastTarget = false;
        buttonShade.color = Color.black.WithAlpha(panel.color.a);
    }

    /// <summary>The swapper on the second child of a button, whose enabled picture means "on".</summary>
    private static SpriteSwapper? Swapper(AnimatedButton? button)
        => button is not null && button.transform.childCount > 1 ? button.transform.GetChild(1).gameObject.GetComponent<SpriteSwapper>() : null;
}
