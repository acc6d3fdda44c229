using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Quobbin.Platform.Storage;

namespace Quobbin.Online.Social;

/// <summary>How a picture download ended.</summary>
public enum PictureOutcome
{
    Saved,
    RefusedAddress,
    Unreachable,
    NotAnImage,
    TooLarge,
    TooManyPixels,
    Undecodable,
    NotWritten,
}

public sealed record PictureDownloadResult(PictureOutcome Outcome, string Message)
{
    public bool Saved => Outcome == PictureOutcome.Saved;
}

/// <summary>
/// Fetches a profile picture and stores it as a JPEG. A picture must come from an https address
/// (or plain http on a loopback host, for a local development server), say it is an image, stay
/// within <see cref="MAX_BYTES"/> and <see cref="MAX_SIDE"/> pixels a side, and decode; only then is it
/// written, through a temporary file and a rename, so the picture already stored stays on any failure.
/// Redirects are followed here, not by the HTTP client, so that each address is checked against
/// the same rule before anything is sent to it.
/// </summary>
public sealed class PictureDownloader
{
    public const int MAX_BYTES = 2 * 1024 * 1024;

    public const int MAX_SIDE = 1024;

    /// <summary>The most redirects one download follows.</summary>
    public const int MAX_REDIRECTS = 5;

    /// <summary>How long one request of a download may take.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpClient http;
    private readonly bool allowLoopbackHttp;

    /// <param name="http">A client that does not follow redirects itself (<see cref="CreateClient"/>).</param>
    public PictureDownloader(HttpClient http, bool allowLoopbackHttp)
    {
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.allowLoopbackHttp = allowLoopbackHttp;
    }

    /// <summary>A client for downloads: over <paramref name="handler"/> (a new one when none), which is told not to follow redirects.</summary>
    public static HttpClient CreateClient(SocketsHttpHandler? handler = null)
    {
        handler ??= new SocketsHttpHandler();
        handler.AllowAutoRedirect = false;
        return new HttpClient(handler) { Timeout = RequestTimeout };
    }

    public bool IsAllowed(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address.IsAbsoluteUri && address.UserInfo.Length == 0
            && (address.Scheme == Uri.UriSchemeHttps || (allowLoopbackHttp && address.Scheme == Uri.UriSchemeHttp && address.IsLoopback));
    }

    /// <summary>Downloads <paramref name="url"/> and stores it at <paramref name="path"/>; runs off the caller's thread.</summary>
    public async Task<PictureDownloadResult> DownloadAsync(string url, string path, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !IsAllowed(address))
        {
            return new(PictureOutcome.RefusedAddress, "the address is not an https address");
        }

        byte[] bytes;
        try
        {
            var fetched = await FetchAsync(address, cancel).ConfigureAwait(false);
            if (fetched.Failure is { } failure)
            {
                return failure;
            }

            bytes = fetched.Bytes!;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            return new(PictureOutcome.Unreachable, e is OperationCanceledException ? "the download did not finish in time" : "the picture could not be fetched");
        }

        return Store(bytes, path);
    }

    /// <summary>Checks, re-encodes and writes downloaded bytes; the old file stays unless all went well.</summary>
    public static PictureDownloadResult Store(byte[] bytes, string path)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (PictureCodec.Measure(bytes) is not { } size)
        {
            return new(PictureOutcome.Undecodable, "the data is not a picture");
        }

        if (size.Width > MAX_SIDE || size.Height > MAX_SIDE)
        {
            return new(PictureOutcome.TooManyPixels, "the picture is larger than 1024 x 1024");
        }

        if (PictureCodec.Decode(bytes) is not { } image)
        {
            return new(PictureOutcome.Undecodable, "the picture could not be decoded");
        }

        try
        {
            PrivateFiles.WriteAllBytes(path, PictureCodec.EncodeJpeg(image));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(PictureOutcome.NotWritten, "the picture could not be written");
        }

        return new(PictureOutcome.Saved, "");
    }

    /// <summary>The picture's bytes from <paramref name="address"/>, following at most <see cref="MAX_REDIRECTS"/> redirects that each keep to the rule; or why not.</summary>
    private async Task<(byte[]? Bytes, PictureDownloadResult? Failure)> FetchAsync(Uri address, CancellationToken cancel)
    {
        for (var redirects = 0; ; redirects++)
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);

            // A client that followed a redirect itself sent a request that nobody checked.
            if (response.RequestMessage?.RequestUri is { } asked && asked != address)
            {
                return (null, new(PictureOutcome.RefusedAddress, "the client followed a redirect that was not checked"));
            }

            if (!IsRedirect(response.StatusCode))
            {
                return await ReadPictureAsync(response, cancel).ConfigureAwait(false);
            }

            if (redirects == MAX_REDIRECTS)
            {
                return (null, new(PictureOutcome.RefusedAddress, "redirected more than " + MAX_REDIRECTS.ToString(CultureInfo.InvariantCulture) + " times"));
            }

            if (RedirectTarget(address, response) is not { } next || !IsAllowed(next))
            {
                return (null, new(PictureOutcome.RefusedAddress, "redirected to an address that is not https"));
            }

            address = next;
        }
    }

    private static async Task<(byte[]? Bytes, PictureDownloadResult? Failure)> ReadPictureAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        if (!response.IsSuccessStatusCode)
        {
            return (null, new(PictureOutcome.Unreachable, "the server answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture)));
        }

        if (!IsImageType(response.Content.Headers.ContentType))
        {
            return (null, new(PictureOutcome.NotAnImage, "the answer is not an image (" + (response.Content.Headers.ContentType?.MediaType ?? "no type") + ")"));
        }

        if (response.Content.Headers.ContentLength > MAX_BYTES)
        {
            return (null, new(PictureOutcome.TooLarge, "the picture is larger than 2 MB"));
        }

        var bytes = await ReadAtMostAsync(response.Content, cancel).ConfigureAwait(false) ?? [];
        return bytes.Length == 0 ? (null, new(PictureOutcome.TooLarge, "the picture is empty or larger than 2 MB")) : (bytes, null);
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Where a redirect points, made absolute against the address that answered it; none when it names no address that parses.</summary>
    private static Uri? RedirectTarget(Uri from, HttpResponseMessage response)
    {
        if (response.Headers.Location is not { } location)
        {
            return null;
        }

        if (location.IsAbsoluteUri)
        {
            return location;
        }

        return Uri.TryCreate(from, location, out var target) ? target : null;
    }

    private static bool IsImageType(MediaTypeHeaderValue? type)
        => type?.MediaType is { } media && media.StartsWith("image/", StringComparison.OrdinalIgnoreCase);

    /// <summary>The whole body, or none once it passes the limit (a body may not say its length, or lie about it).</summary>
    private static async Task<byte[]?> ReadAtMostAsync(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MAX_BYTES)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
