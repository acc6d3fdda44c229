/*
 * Checks which pictures PictureDownloader accepts, both over HTTP from a LocalGraph and from bytes
 * passed straight to Store. Most tests first write a known old picture to the target path, so a
 * rejected picture can be shown to leave it intact.
 */
using Quobbin.Backend.Social;
using Quobbin.Online.Social;
using Xunit;

namespace Quobbin.Tests.Online;

public sealed class PictureTests : IDisposable
{
    private static readonly byte[] OldPicture = "the picture stored before"u8.ToArray();

    /// <summary>
    /// The test framework creates a new instance for each case, so each gets its own folder and
    /// client, which Dispose removes again.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quobbin-pictures-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>What the local graph serves for a user's picture, and what the download makes of it.</summary>
    [Theory]
    [InlineData("normal", PictureOutcome.Saved)]
    [InlineData("text", PictureOutcome.NotAnImage)]
    [InlineData("huge", PictureOutcome.TooLarge)]
    [InlineData("garbage", PictureOutcome.Undecodable)]
    [InlineData("http", PictureOutcome.RefusedAddress)]
    public async Task A_download_stores_a_checked_jpeg_or_keeps_the_old_picture(string served, PictureOutcome expected)
    {
        using var graph = LocalGraph.Start();
        graph.State.AddUser(new SocialUser { Id = "dan", Picture = served });
        var url = PictureAddress(graph, "dan");
        var path = Path.Combine(folder, "dan.jpg");
        File.WriteAllBytes(path, OldPicture);

        var result = await new PictureDownloader(http, allowLoopbackHttp: true).DownloadAsync(url, path);

        Assert.Equal(expected, result.Outcome);
        if (expected != PictureOutcome.Saved)
        {
            Assert.Equal(OldPicture, File.ReadAllBytes(path));
            return;
        }

        var bytes = File.ReadAllBytes(path);
        // FF D8 is the marker that opens a JPEG file. The remaining checks cover the 256 by 256
        // size, access for the owner alone and the absence of a leftover temporary file.
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        var image = PictureCodec.Decode(bytes)!;
        Assert.Equal((256, 256), (image.Width, image.Height));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, PrivateMode.Of(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public async Task Plain_http_is_refused_unless_a_loopback_graph_was_given()
    {
        using var graph = LocalGraph.Start();
        var path = Path.Combine(folder, "ann.jpg");

        // The address is one that the test above may download from; the switch alone makes the
        // difference.
        var refused = await new PictureDownloader(http, allowLoopbackHttp: false).DownloadAsync(PictureAddress(graph, "ann"), path);

        Assert.Equal(PictureOutcome.RefusedAddress, refused.Outcome);
        Assert.False(File.Exists(path));
    }

    /// <summary>Bytes that arrived whole but must not be stored.</summary>
    [Theory]
    [InlineData("tall", PictureOutcome.TooManyPixels)]
    [InlineData("truncated", PictureOutcome.Undecodable)]
    [InlineData("empty", PictureOutcome.Undecodable)]
    public void Pictures_too_large_in_pixels_or_cut_short_are_not_stored(string kind, PictureOutcome expected)
    {
        // One pixel over MAX_SIDE tests the limit at its edge, and the first 60 bytes of a real
        // PNG give a valid start without a complete image.
        var bytes = kind switch
        {
            "tall" => GeneratedPicture.Png("tall", PictureDownloader.MAX_SIDE + 1),
            "truncated" => GeneratedPicture.Png("cut", 64)[..60],
            _ => [],
        };
        var path = Path.Combine(folder, "x.jpg");
        File.WriteAllBytes(path, OldPicture);

        Assert.Equal(expected, PictureDownloader.Store(bytes, path).Outcome);
        Assert.Equal(OldPicture, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The user must exist on the graph. For "http" the address uses the reserved "invalid" domain,
    /// so it is plain HTTP to a host that is not loopback and is refused even where loopback is
    /// allowed.
    /// </summary>
    private static string PictureAddress(LocalGraph graph, string user)
        => graph.State.User(user)!.Picture == "http" ? "http://pictures.invalid/" + user + ".jpg" : new Uri(graph.Address, "social/pictures/" + user).AbsoluteUri;
}
