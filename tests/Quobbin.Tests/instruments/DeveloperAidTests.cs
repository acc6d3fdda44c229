/*
 * Tests the developer aids: the frame rate counter, the F1 and K keys, and the DisableFor switch.
 * Each test first makes a host with a fixed frame time and a clock that moves only by hand, then
 * builds the aids or components on it, so rates and file names come out exact. The host has to
 * come first, because the objects are created in the engine it sets up.
 */
using Quobbin.Instruments;
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Quobbin.Templates;
using Xunit;

namespace Quobbin.Tests.Instruments;

public class DeveloperAidTests
{
    /// <summary>
    /// The clock goes out to the caller because running frames does not move it; a test that needs
    /// a later time advances it itself.
    /// </summary>
    private static HeadlessHost Host(float frameTime, out ManualLocalClock clock)
    {
        clock = new ManualLocalClock(new DateTime(2026, 12, 23, 9, 5, 7, DateTimeKind.Local));
        return new HeadlessHost(new EngineOptions { Seed = 1, LocalClock = clock, DataPath = "/data/quobbin", WindowWidth = 540, WindowHeight = 960, Log = new RecordingLogSink() }, frameTime);
    }

    private static Text Counter(GameObject aids) => aids.transform.Find("FPS")!.Find("Counter")!.gameObject.GetComponent<Text>()!;

    /// <summary>
    /// At 25 frames a second each frame lasts 0.04 seconds, so the first half second is complete at
    /// the 13th frame, and 13 / 0.52 gives 25. The run of 0.55 seconds passes that point but ends
    /// before a second interval does.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.55f, "60 FPS")]
    [InlineData(1f / 25f, 0.55f, "25 FPS")]
    [InlineData(0.1f, 0.45f, "")] // the first interval has not ended yet
    public void The_counter_shows_the_mean_rate_of_each_half_second(float frameTime, float seconds, string expected)
    {
        var host = Host(frameTime, out _);
        var aids = DeveloperAidTemplates.Build(showFps: true);
        host.Advance(seconds);
        Assert.Equal(expected, Counter(aids).text);
    }

    [Fact]
    public void The_counter_is_off_until_F1_and_a_counter_without_a_text_switches_itself_off()
    {
        var host = Host(1f / 60f, out _);
        var aids = DeveloperAidTemplates.Build(showFps: false);
        var counter = aids.transform.Find("FPS")!.gameObject;
        host.Step();
        Assert.False(counter.activeSelf);

        host.PressKey(KeyCode.F1);
        // Longer than half a second, so that one whole interval ends after the counter is switched
        // on and there is a rate to show.
        host.Advance(0.6f);
        Assert.True(counter.activeSelf);
        Assert.Equal("60 FPS", Counter(aids).text);

        host.PressKey(KeyCode.F1);
        Assert.False(counter.activeSelf);

        // The component has no text to write to, and one frame is enough for it to turn itself
        // off.
        var bare = new GameObject("Bare").AddComponent<FPS>();
        host.Step();
        Assert.False(bare.enabled);
    }

    [Fact]
    public void Key_K_asks_the_host_for_a_png_in_the_data_folder_named_after_size_and_local_time()
    {
        var host = Host(1f / 60f, out var clock);
        DeveloperAidTemplates.Build(showFps: false);
        host.Step();

        host.PressKey(KeyCode.K);
        // One second later the name differs in its last two digits, so the second picture does not
        // take the name of the first. T is pressed in between to show that it asks for nothing.
        clock.Advance(TimeSpan.FromSeconds(1));
        host.PressKey(KeyCode.T);
        host.PressKey(KeyCode.K);

        Assert.Equal(
            [Path.Combine("/data/quobbin", "screen_540x960_2026-12-23_09-05-07.png"), Path.Combine("/data/quobbin", "screen_540x960_2026-12-23_09-05-08.png")],
            host.Engine.ScreenshotRequests);
    }

    [Fact]
    public void A_disable_for_switch_shows_its_hidden_image_because_no_build_of_this_edition_hides_it()
    {
        var host = Host(1f / 60f, out _);
        var obj = new GameObject("Badge", ui: true);
        // The object stays inactive until m_Image is set, so the component first wakes with its
        // image in place.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        image.enabled = false;
        obj.AddComponent<DisableFor>().m_Image = image;

        obj.SetActive(true);
        host.Step();

        Assert.True(image.enabled);
        Assert.True(obj.activeSelf);
        Assert.False(DisableFor.Disabled());
    }
}
