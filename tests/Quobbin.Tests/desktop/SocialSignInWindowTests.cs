using Quobbin.Backend.Social;
using Quobbin.Online.Social;
using Quobbin.Tests.Online;
using Xunit;

namespace Quobbin.Tests.Desktop;

/// <summary>The real app in a window signs in against the local server's social graph over loopback.</summary>
[Collection(WindowCollection.NAME)]
public sealed class SocialSignInWindowTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("quobbin-social-window-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void Connect_on_the_home_screen_signs_in_through_the_local_graph_and_keeps_the_token_out_of_the_log()
    {
        // The server approves the code at its first poll, a second after the code is shown.
        using var graph = LocalGraph.Start(_ => new SocialState(TimeProvider.System) { PollInterval = TimeSpan.FromSeconds(1), ApproveAfterPolls = 1 });

        // A first start shows the daily gift: its Collect button sits at (540, 1264) of the
        // 1080 x 1920 frame, and the home screen's Connect button at (800, 1724).
        var taps = Path.Combine(work, "taps.txt");
        File.WriteAllText(taps, "60 point 540 1264\n120 point 800 1724\n");
        var data = Path.Combine(work, "data");
        // No backend: the sign-in alone is looked at here, and nothing leaves this machine.
        var (exit, stdout, stderr) = WindowSmokeTests.RunApp("--data-dir", data, "--window", "540x960", "--fixed-step", "--paced", "--backend", "off",
            "--graph", graph.Address.AbsoluteUri, "--taps", taps, "--quit-after", "4.5");

        Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        Assert.Contains("[ZEMQ][FACEBOOK] CONNECTED: ann", stdout, StringComparison.Ordinal);
        var kept = new SocialTokenFile(data).Load();
        Assert.NotNull(kept);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, PrivateMode.Of(Path.Combine(data, SocialTokenFile.FILE_NAME)));
        Assert.DoesNotContain(kept.TokenString, stdout + stderr, StringComparison.Ordinal);
    }
}
