/*
 * Checks the log channels, the SetupManager that switches them, the installation id and the
 * stripping of colour markup. Log, GameApp.Current and AndroidInfo are static and work on the host
 * made last, so a test creates its host before it touches them. CreateSetup then brings a
 * SetupManager to life with its switches already set, and the assertions read the recorded lines
 * and the engine's state.
 */
using Quobbin.Platform;
using Quobbin.Platform.Hosting;
using Xunit;

namespace Quobbin.Tests.Services;

public class LogAndSetupTests
{
    private static (HeadlessHost Host, RecordingLogSink Log) World()
    {
        var log = new RecordingLogSink();
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Log = log });
        return (host, log);
    }

    /// <summary>
    /// The object stays inactive while its fields are set, so the component's startup code runs
    /// only at SetActive(true) and sees the configured values. Adding it to an active object would
    /// start it with the defaults.
    /// </summary>
    private static SetupManager CreateSetup(Action<SetupManager> configure)
    {
        var obj = new GameObject("SetupManager");
        obj.SetActive(false);
        configure(obj.AddComponent<SetupManager>());
        obj.SetActive(true);
        return obj.GetComponent<SetupManager>()!;
    }

    [Fact]
    public void A_switched_off_channel_writes_nothing_while_the_others_write_their_exact_prefixes()
    {
        var (_, log) = World();
        CreateSetup(s => s.logPlayfab = false);

        Log.PLAYFAB("CONNECTED: 1234");
        Log.FACEBOOK("hello");
        Log.GOOGLE("");
        Log.ADS("a");
        Log.ANALYTICS("b");

        // PLAYFAB is missing because its switch is off, and an empty message still yields the
        // complete prefix and closing tag.
        Assert.Equal(
            ["<color=navy>[ZEMQ][FACEBOOK] hello</color>", "<color=red>[ZEMQ][GOOGLE] </color>", "<color=red>[ZEMQ][ADS] a</color>",
             "<color=red>[ZEMQ][ANALYTICS] b</color>"],
            log.Lines.Select(l => l.Message));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(12, false, false, true)]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, true, true)]
    public void Any_debug_switch_writes_the_warning_once_per_start(int unlockLevel, bool clear, bool freeBoosters, bool warned)
    {
        var (host, log) = World();
        var setup = CreateSetup(s =>
        {
            s.unlockLevel = unlockLevel;
            s.clear = clear;
            s.freeBoosters = freeBoosters;
        });

        // The message is logged at Error level, and a single line is expected per start. Any one
        // of the three switches is enough; unlockLevel counts as on at 12 and off at 0.
        Assert.Equal(warned ? 1 : 0, log.Lines.Count(l => l is { Level: LogLevel.Error, Message: "##### DEBUG ENABLED #####" }));
        Assert.Equal(warned, setup.isDebugEnabled());
        Assert.Equal(60, host.Engine.TargetFrameRate);
        Assert.Equal(SetupManager.DEFAULT_TITLE_ID, GameApp.Current.Backend.TitleId);
    }

    [Fact]
    public void A_later_settings_object_destroys_itself_without_touching_switches_frame_rate_or_title()
    {
        var (host, log) = World();
        var first = CreateSetup(_ => { });
        // The first object's startup set 60, so changing it to 30 would reveal a second startup
        // putting it back.
        host.Engine.TargetFrameRate = 30;
        var second = CreateSetup(s =>
        {
            s.logFacebook = false;
            s.unlockLevel = 5;
            s.titleId = "OTHER";
        });
        // Runs a frame before IsDestroyed is read, so a destruction carried out during the frame
        // has happened by then.
        host.Step();

        Assert.Same(first, SetupManager.INSTANCE);
        Assert.True(second.IsDestroyed);
        Assert.True(Log.DEBUG_FACEBOOK);
        Assert.Equal(30, host.Engine.TargetFrameRate);
        Assert.NotEqual("OTHER", GameApp.Current.Backend.TitleId);
        // An unlockLevel of 5 would log the debug line if the second object went through its
        // startup, so an empty log shows it stopped before that.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_installation_id_is_made_once_and_then_read_back()
    {
        var dir = Directory.CreateTempSubdirectory("quobbin-id-").FullName;
        var other = Directory.CreateTempSubdirectory("quobbin-id-").FullName;
        try
        {
            _ = new HeadlessHost(new EngineOptions { Seed = 1, DataPath = dir });
            var id = AndroidInfo.AndroidId();
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(id, AndroidInfo.AndroidId());

            // A new host on another data folder replaces the current one, so the id now comes from
            // that folder and must differ.
            _ = new HeadlessHost(new EngineOptions { Seed = 1, DataPath = other });
            Assert.NotEqual(id, AndroidInfo.AndroidId());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(other, recursive: true);
        }
    }

    /// <summary>
    /// Only complete colour tags are removed; other markup, a lone "&lt;" and an unclosed tag stay.
    /// In the last row the inner "&lt;color=navy&gt;" goes, and the "&lt;color=" left before x is
    /// not stripped again.
    /// </summary>
    [Theory]
    [InlineData("<color=maroon>[ZEMQ][PLAYFAB] Login ok</color>", "[ZEMQ][PLAYFAB] Login ok")]
    [InlineData("<color=red>[ZEMQ][ADS] </color>", "[ZEMQ][ADS] ")]
    [InlineData("no markup at all", "no markup at all")]
    [InlineData("score < 10 and <b>bold</b>", "score < 10 and <b>bold</b>")]
    [InlineData("<color=red unclosed", "<color=red unclosed")]
    [InlineData("<color=<color=navy>x</color>", "<color=x")]
    public void The_console_shows_log_lines_without_their_colour_markup(string line, string shown)
        => Assert.Equal(shown, LogMarkup.Strip(line));
}
