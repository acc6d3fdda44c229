/*
 * Checks the settings popup shown during a level: its sound and music switches, its way out of the
 * level, and its handling of the settings button. While the popup is open, that button is moved
 * from BackgroundCanvas to Canvas and covered with a shade; closing must undo both. Tests that
 * follow the move therefore note the button's parent before opening the popup and compare it
 * afterwards.
 */
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Popups;

public class InGameSettingsPopupTests
{
    private static Sprite? Picture(InGameSettingsPopup popup, string button) => PopupWorld.Find(popup, button, "Icon").GetComponent<Image>()!.sprite;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_buttons_show_the_stored_switches_and_each_press_flips_its_own(int sound, int music)
    {
        // The callback fills the store before the popup is opened, so the first pictures must come
        // from the stored values.
        var world = new PopupWorld(store =>
        {
            store.SetInt(PrefKeys.SOUND_ENABLED, sound);
            store.SetInt(PrefKeys.MUSIC_ENABLED, music);
        });
        var popup = world.Open<InGameSettingsPopup>(InGameSettingsPopup.PATH);
        Assert.Same(sound == 1 ? GameArt.SoundOn : GameArt.SoundOff, Picture(popup, "SoundButton"));
        Assert.Same(music == 1 ? GameArt.MusicOn : GameArt.MusicOff, Picture(popup, "MusicButton"));

        world.Click(popup, "SoundButton");
        // 1 - sound turns 0 into 1 and 1 into 0. Comparing both keys shows that the sound press
        // leaves music alone.
        Assert.Equal((1 - sound, music), (world.Store.GetInt(PrefKeys.SOUND_ENABLED), world.Store.GetInt(PrefKeys.MUSIC_ENABLED)));
        Assert.Same(sound == 0 ? GameArt.SoundOn : GameArt.SoundOff, Picture(popup, "SoundButton"));

        world.Click(popup, "MusicButton");
        Assert.Equal(1 - music, world.Store.GetInt(PrefKeys.MUSIC_ENABLED));
        // Music that was on before the press is now off, so the source must be muted exactly when
        // the old value was 1.
        Assert.Equal(music == 1, world.Music.audioSource!.mute);
        Assert.Same(music == 0 ? GameArt.MusicOn : GameArt.MusicOff, Picture(popup, "MusicButton"));
    }

    [Fact]
    public void Leave_level_replaces_the_popup_with_the_confirmation_and_puts_the_lifted_settings_button_back()
    {
        var world = new PopupWorld();
        var button = GameObject.Find(InGameSettingsPopup.SETTINGS_BUTTON)!;
        var background = button.transform.parent!;
        // Confirms the starting parent, without which the later comparison could pass although the
        // button had never moved.
        Assert.Equal("BackgroundCanvas", background.gameObject.name);

        var popup = world.Open<InGameSettingsPopup>(InGameSettingsPopup.PATH);
        Assert.Equal("Canvas", button.transform.parent!.gameObject.name);
        // The button must be the last child of Canvas, placed after its other children.
        Assert.Same(button.transform, button.transform.parent.GetChild(button.transform.parent.childCount - 1));

        world.Click(popup, "ExitButton");
        world.Host.Advance(0.5f);

        // After the wait the button is back under its first parent, the confirmation is the one
        // open popup, and the settings popup has been destroyed rather than hidden.
        Assert.Same(background, button.transform.parent);
        var top = Assert.Single(world.Scene.currentPopups);
        Assert.NotNull(top.GetComponent<ExitGamePopup>());
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Closing_the_popup_any_other_way_also_puts_the_settings_button_back()
    {
        var world = new PopupWorld();
        var button = GameObject.Find(InGameSettingsPopup.SETTINGS_BUTTON)!;
        var background = button.transform.parent!;
        Assert.Equal("BackgroundCanvas", background.gameObject.name);

        var popup = world.Open<InGameSettingsPopup>(InGameSettingsPopup.PATH);
        // This closes the popup through the scene, bypassing its own buttons. No time passes
        // before the checks, so the button must return during the call itself.
        world.Scene.CloseCurrentPopup();

        Assert.Same(background, button.transform.parent);
        Assert.False(world.Scene.HasPopup());
    }

    [Fact]
    public void The_lifted_settings_button_is_shaded_like_the_screen_under_the_popup_and_still_closes_it()
    {
        var world = new PopupWorld();
        var button = GameObject.Find(InGameSettingsPopup.SETTINGS_BUTTON)!;
        world.Open<InGameSettingsPopup>(InGameSettingsPopup.PATH);
        world.Host.Advance(0.5f);

        var shade = button.transform.Find(InGameSettingsPopup.BUTTON_SHADE)!.gameObject.GetComponent<Image>()!;
        var panel = world.Scene.currentPanels.Peek().GetComponent<Image>()!;
        // Without this check, the comparison below would also pass if both the panel and the shade
        // were fully transparent.
        Assert.True(panel.color.a > 0.5f);
        Assert.Equal(panel.color.a, shade.color.a, 3);
        // As the last child, the shade comes after the button's other children and so covers them
        // too.
        Assert.Same(shade.transform, button.transform.GetChild(button.transform.childCount - 1));
        // The shade must not catch clicks, or it would block the press on the button below.
        Assert.False(shade.raycastTarget);

        world.Host.Click(button);
        world.Host.Advance(0.8f);
        Assert.False(world.Scene.HasPopup());
        // The shade has to go when the popup closes; otherwise the button would stay dark on the
        // uncovered screen.
        Assert.Null(button.transform.Find(InGameSettingsPopup.BUTTON_SHADE));
    }
}
