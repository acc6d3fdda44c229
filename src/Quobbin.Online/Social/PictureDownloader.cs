using System.Globalization;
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
/// </summary>
public sealed class PictureDownloader
{
    public const int MAX_BYTES = 2 * 1024 * 1024;

    public const int MAX_SIDE = 1024;

    private readonly HttpClient http;
    private readonly bool allowLoopbackHttp;

    public PictureDownloader(HttpClient http, bool allowLoopbackHttp)
    {
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.allowLoopbackHttp = allowLoopbackHttp;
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
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);

            // A redirect must keep to the same rule as the address asked for.
            if (response.RequestMessage?.RequestUri is { } final && !IsAllowed(final))
            {
                return new(PictureOutcome.RefusedAddress, "redirected to an address that is not https");
            }

            if (!response.IsSuccessStatusCode)
            {
                return new(PictureOutcome.Unreachable, "the server answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
            }

            if (!IsImageType(response.Content.Headers.ContentType))
            {
                return new(PictureOutcome.NotAnImage, "the answer is not an image (" + (response.Content.Headers.ContentType?.MediaType ?? "no type") + ")");
            }

            if (response.Content.Headers.ContentLength > MAX_BYTES)
            {
                return new(PictureOutcome.TooLarge, "the picture is larger than 2 MB");
            }

            bytes = await ReadAtMostAsync(response.Content, cancel).ConfigureAwait(false) ?? [];
            if (bytes.Length == 0)
            {
                return new(PictureOutcome.TooLarge, "the picture is empty or larger than 2 MB");
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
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
