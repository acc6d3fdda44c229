/*
 * Checks the short popups that ask one question or show one message: leaving a level, quitting the
 * app, alerts, feedback and rating. Each test opens its popup through PopupWorld, clicks a button
 * by name, and then looks at the popup stack, the stored lives, the active scene or the quit
 * request. Several tests press again while a popup is closing or a fade is running, since one
 * press may count only once. How far the host is advanced between steps therefore matters.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Popups;
using Quobbin.Platform;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Game.Popups;

public class SmallPopupTests
{
    private static PopupWorld WithLives(int lives) => new(store => store.SetInt(PrefKeys.NUM_LIVES, lives));

    /// <summary>
    /// Each row is the lives before and after. With 0 lives the count stays at 0 and does not go
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Leaving_a_level_takes_exactly_one_life_and_fades_to_the_level_map(int lives, int left)
    {
        var world = WithLives(lives);
        var popup = world.Open<ExitGamePopup>(ExitGamePopup.PATH);

        world.Click(popup, "SecondButton");
        world.Click(popup, "SecondButton");
        // This is the third press during the same fade. From 5 lives the result must still be 4,
        // so the presses after the first are ignored.
        popup.OnExitButtonPressed();
        Assert.Equal(left, world.Store.GetInt(PrefKeys.NUM_LIVES));
        // The two clicks have used about 0.3 seconds, and the fade is still running in the old
        // scene.
        Assert.Equal("GameScene", world.Host.Engine.ActiveSceneName);

        world.Host.Advance(SmallPopupTemplates.EXIT_GAME_FADE);
        Assert.Equal(Quobbin.Templates.SceneTemplates.LEVEL_SCENE, world.Host.Engine.ActiveSceneName);
        Assert.Equal(left, world.Store.GetInt(PrefKeys.NUM_LIVES));
        Assert.True(popup.IsDestroyed);
    }

    [Theory]
    [InlineData("FirstButton")]
    [InlineData("CloseButton")]
    public void Resuming_a_level_closes_the_confirmation_and_costs_nothing(string button)
    {
        var world = WithLives(3);
        var popup = world.Open<ExitGamePopup>(ExitGamePopup.PATH);

        world.Click(popup, button);
        // The wait is generous so that a wrongly started fade to the level map would have time to
        // show itself.
        world.Host.Advance(1.5f);

        Assert.Equal(3, world.Store.GetInt(PrefKeys.NUM_LIVES));
        Assert.False(world.Scene.HasPopup());
        Assert.Equal("GameScene", world.Host.Engine.ActiveSceneName);
    }

    [Theory]
    [InlineData("SecondButton", true)]
    [InlineData("FirstButton", false)]
    [InlineData("CloseButton", false)]
    public void The_exit_app_confirmation_quits_from_its_exit_button_only(string button, bool quits)
    {
        var world = new PopupWorld();
        var popup = world.Open<ExitAppPopup>(ExitAppPopup.PATH);

        world.Click(popup, button);

        Assert.Equal(quits, world.Host.Engine.QuitRequested);
        // Quitting leaves the confirmation on the stack, while the other buttons close it, so one
        // flag answers both checks.
        Assert.Equal(quits, world.Scene.HasPopup());
    }

    [Fact]
    public void An_alert_shows_the_texts_its_opener_sets()
    {
        var world = new PopupWorld();
        // The texts are set in the callback given to OpenPopup, so PopupWorld.Open, which takes no
        // callback, cannot be used here.
        world.Scene.OpenPopup<AlertPopup>(AlertPopup.PATH, alert =>
        {
            alert.SetTitle("Level 301");
            alert.SetText("This level is not\nready yet.");
        });
        world.Host.Advance(0.5f);
        var popup = PopupWorld.Top<AlertPopup>(world.Scene);

        Assert.Equal("Level 301", PopupWorld.Text(popup, "Ribbon", "Title"));
        Assert.Equal("This level is not\nready yet.", PopupWorld.Text(popup, "Text"));
        world.Click(popup, "CloseButton");
        Assert.False(world.Scene.HasPopup());
    }

    /// <summary>
    /// The first and last rows press the same button and differ only in the scene's name, so it is
    /// the scene that decides whether a yes leads on to the rating request.
    /// </summary>
    [Theory]
    [InlineData("LevelScene", "FirstButton", true)]
    [InlineData("LevelScene", "SecondButton", false)]
    [InlineData("LevelScene", "CloseButton", false)]
    [InlineData("HomeScene", "FirstButton", false)]
    public void A_yes_to_the_feedback_question_on_the_level_map_leads_to_the_rating_request(string sceneName, string button, bool rateOpens)
    {
        var world = new PopupWorld();
        var canvas = Canvas.Create("MapCanvas", 50);
        var obj = new GameObject(sceneName);
        obj.SetActive(false);
        var scene = obj.AddComponent<BaseScene>();
        scene.canvas = canvas;
        obj.SetActive(true);
        world.Host.Step();

        var feedback = world.Open<FeedbackPopup>(FeedbackPopup.PATH, scene);
        world.Click(feedback, button);
        world.Host.Advance(0.5f);

        Assert.True(feedback.IsDestroyed);
        if (rateOpens)
        {
            // The feedback popup must be gone from the stack before this holds: one popup and one
            // panel remain, both for the rating request.
            Assert.NotNull(Assert.Single(scene.currentPopups).GetComponent<RatePopup>());
            Assert.Single(scene.currentPanels);
        }
        else
        {
            Assert.False(scene.HasPopup());
        }
    }

    [Theory]
    [InlineData("FirstButton")]
    [InlineData("SecondButton")]
    [InlineData("CloseButton")]
    public void Every_rating_answer_closes_the_request(string button)
    {
        var world = new PopupWorld();
        var popup = world.Open<RatePopup>(RatePopup.PATH);

        world.Click(popup, button);

        Assert.False(world.Scene.HasPopup());
        // No answer opens an address, not even a yes.
        Assert.Empty(world.Shell.Opened);
    }

    [Fact]
    public void A_second_click_on_a_closing_alert_leaves_the_popup_under_it_open()
    {
        var world = new PopupWorld();
        var settings = world.Open<SettingsPopup>(SettingsPopup.PATH);
        world.Click(settings, "HelpButton");
        world.Host.Advance(0.5f);
        // The button is looked up once and kept, because after the first click the alert may no
        // longer be on top to be found again.
        var ok = PopupWorld.Find(PopupWorld.Top<AlertPopup>(world.Scene), "OkButton");

        world.Host.Click(ok);
        world.Host.Advance(0.15f);
        // This click lands while the alert is closing. If it closed the top popup once more, the
        // settings underneath would go as well.
        world.Host.Click(ok);
        world.Host.Advance(0.6f);

        Assert.Same(settings.gameObject, Assert.Single(world.Scene.currentPopups));
        Assert.Single(world.Scene.currentPanels);
    }
}
