/*
 * Imitates a social graph over HTTP on top of one SocialState, which holds the users, codes and
 * tokens that these routes share. A game posts to device/login for a code pair, a person approves
 * the user code on the device page or through /admin/social, and the game's polls of
 * device/login_status then yield an access token. That token opens the profile reads, whose
 * answers can carry a picture address served from here too. The admin routes sit in a group
 * wrapped by AdminGuard. Failures of the graph calls share one JSON error shape, which clients
 * tell apart by code and subcode.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Mvc;

namespace Quobbin.Backend.Social;

/// <summary>
/// The social graph's endpoints of the local server: the device sign-in, the graph reads of a
/// profile and a picture, the generated pictures, and a small admin surface for test users and
/// approvals.
/// </summary>
public static partial class SocialGraphEndpoints
{
    /// <summary>
    /// PENDING, SLOW_DOWN and CODE_EXPIRED go out as error_subcode, while INVALID_TOKEN goes out as
    /// the main code. Clients branch on these numbers, so changing one changes the protocol.
    /// </summary>
    public const int PENDING = 1349174;
    public const int SLOW_DOWN = 1349172;
    public const int CODE_EXPIRED = 1349152;
    public const int INVALID_TOKEN = 190;

    /// <summary>
    /// The property names double as the JSON keys of the request body, which is why they are in
    /// snake case.
    /// </summary>
    public sealed record ApproveRequest(string? user_code, string? user_id);

    public sealed record RevokeRequest(string? user_id);

    public static IEndpointRouteBuilder MapSocialGraph(this IEndpointRouteBuilder app, SocialState state, AdminGuard guard)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(guard);

        // The version segment is not bound to a parameter, so any value matches. Binding from a
        // form makes the framework expect an antiforgery token, which a game client does not have,
        // hence DisableAntiforgery here and on the poll.
        app.MapPost("/{version}/device/login", ([FromForm(Name = "access_token")] string? credential, HttpRequest request) =>
        {
            if (!state.IsAppCredential(credential))
            {
                return Error(StatusCodes.Status400BadRequest, "Invalid application credential", INVALID_TOKEN, 0);
            }

            var code = state.NewDeviceCode();
            // Times go out in whole seconds: with the defaults, expires_in is 600 and interval is
            // 5. AdvertisedInterval changes only what the client is told; Poll still enforces
            // PollInterval.
            return Results.Json(new Dictionary<string, object>
            {
                ["code"] = code.Code,
                ["user_code"] = code.UserCode,
                ["verification_uri"] = Origin(request) + "/device",
                ["expires_in"] = (int)state.CodeLifetime.TotalSeconds,
                ["interval"] = (int)(state.AdvertisedInterval ?? state.PollInterval).TotalSeconds,
            });
        }).DisableAntiforgery();

        app.MapPost("/{version}/device/login_status", ([FromForm(Name = "access_token")] string? credential, [FromForm(Name = "code")] string? code) =>
        {
            if (!state.IsAppCredential(credential))
            {
                return Error(StatusCodes.Status400BadRequest, "Invalid application credential", INVALID_TOKEN, 0);
            }

            // Poll changes state: it records the time of the poll and, once the code is approved,
            // redeems it. The token is therefore handed out once, and a later poll of the same
            // code gets the "Invalid device code" answer. A missing code is polled as an empty
            // string.
            var answer = state.Poll(code ?? "");
            return answer.State switch
            {
                PollState.Approved => Results.Json(new Dictionary<string, object> { ["access_token"] = answer.Token!, ["expires_in"] = answer.ExpiresIn }),
                PollState.Pending => Error(StatusCodes.Status400BadRequest, "User has not yet authorized your application", 31, PENDING),
                PollState.SlowDown => Error(StatusCodes.Status400BadRequest, "You are polling too frequently", 31, SLOW_DOWN),
                PollState.Expired => Error(StatusCodes.Status400BadRequest, "This request requires the user to take a pending action", 463, CODE_EXPIRED),
                _ => Error(StatusCodes.Status400BadRequest, "Invalid device code", 100, 0),
            };
        }).DisableAntiforgery();

        app.MapGet("/{version}/{id}", (string id, string? fields, HttpRequest request) =>
        {
            // UserOfToken gives null for a missing, expired or revoked token and for a token whose
            // user is not known, so these share one answer.
            if (state.UserOfToken(BearerOf(request)) is not { } caller)
            {
                return Error(StatusCodes.Status400BadRequest, "Error validating access token", INVALID_TOKEN, 460);
            }

            var user = id == "me" ? caller : state.User(id);
            if (user is null)
            {
                return Error(StatusCodes.Status404NotFound, "Unsupported get request", 100, 33);
            }

            // A token reads its own user's e-mail address, never another's.
            return Results.Json(Fields(user, fields ?? "id,name", Origin(request), self: user.Id == caller.Id));
        });

        // The default height here is 256, while a profile read that names no height builds an
        // address with 50.
        app.MapGet("/social/pictures/{id}", (string id, int? height) => Picture(state.User(id), height ?? 256));

        // The page gets the same state, so an approval made there is seen by the next login_status
        // poll.
        DevicePage.Map(app, state, guard);

        // Map new admin routes on this group, not on app, or the guard will not cover them.
        var admin = guard.Guard(app.MapGroup("/admin/social"));
        // The with expression masks a copy, so the stored user keeps the full address. Only
        // reveal=true shows it.
        admin.MapGet("/users", (bool? reveal) => Results.Json(state.Users().Select(u => u with { Email = reveal == true ? u.Email : Mask.Email(u.Email) })));
        admin.MapPost("/users", (SocialUser user) =>
        {
            // Ids end up unescaped in picture addresses, so they are held to plain characters
            // before the user is stored.
            if (!IsPlainId(user.Id) || !user.Friends.All(IsPlainId))
            {
                return Results.BadRequest("ids are letters, digits, '-' and '_'");
            }

            // A user with an id already in use replaces the earlier one, and the first user added
            // becomes the automatic approver if none was named.
            state.AddUser(user);
            return Results.Json(user);
        });
        // Lists the code a person types but leaves out the device's own code, since that is what a
        // poll exchanges for a token.
        admin.MapGet("/codes", () => Results.Json(state.PendingCodes().Select(c => new { user_code = c.UserCode, expires_at = c.ExpiresAt })));
        // Without a user_id, Approve falls back to AutoApproveUser.
        admin.MapPost("/approve", (ApproveRequest request) =>
            request.user_code is { } code && state.Approve(code, request.user_id) ? Results.Ok() : Results.NotFound("no such code waiting, or no such user"));
        admin.MapPost("/revoke", (RevokeRequest request) =>
        {
            if (request.user_id is not { } user)
            {
                return Results.BadRequest("user_id is required");
            }

            // Revoking reports nothing back, so a user without tokens, or an unknown one, also
            // gets 200.
            state.RevokeTokens(user);
            return Results.Ok();
        });

        return app;
    }

    /// <summary>Reads test users from a JSON file: an array of users with their friends.</summary>
    public static void LoadUsers(SocialState state, string path)
    {
        ArgumentNullException.ThrowIfNull(state);
        // A file holding just the JSON value null counts as an empty list; malformed JSON throws
        // JsonException.
        var users = System.Text.Json.JsonSerializer.Deserialize<List<SocialUser>>(File.ReadAllText(path)) ?? [];
        foreach (var user in users)
        {
            if (!IsPlainId(user.Id))
            {
                // StartupProblem.Describe turns this exception type into a one-line message. Users
                // listed before the bad one have already been added.
                throw new InvalidDataException($"{path}: user id '{user.Id}' is not a plain id");
            }

            state.AddUser(user);
        }
    }

    /// <summary>
    /// Null, empty and anything longer than 64 characters fail before the pattern is tried.
    /// </summary>
    public static bool IsPlainId(string? id) => id is { Length: > 0 and <= 64 } && PlainId().IsMatch(id);

    private static Dictionary<string, object> Fields(SocialUser user, string fields, string origin, bool self)
    {
        // The id is in the answer whether asked for or not. Unknown fields, empty values and
        // another user's e-mail are left out without an error.
        var answer = new Dictionary<string, object> { ["id"] = user.Id };
        foreach (var field in fields.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (field)
            {
                case "name":
                    answer["name"] = user.Name;
                    break;
                case "email" when self && user.Email.Length > 0:
                    answer["email"] = user.Email;
                    break;
                case "gender" when user.Gender.Length > 0:
                    answer["gender"] = user.Gender;
                    break;
                default:
                    // Fields whose when condition failed also land here and match nothing.
                    // "picture" gives height 50 and "picture.height(200)" gives 200; the pattern's
                    // limit of four digits keeps the number well within int.
                    if (PictureField().Match(field) is { Success: true } m)
                    {
                        var height = m.Groups[1].Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 50;
                        answer["picture"] = new Dictionary<string, object>
                        {
                            ["data"] = new Dictionary<string, object>
                            {
                                ["height"] = height,
                                ["width"] = height,
                                ["is_silhouette"] = false,
                                ["url"] = PictureUrl(user, origin, height),
                            },
                        };
                    }

                    break;
            }
        }

        return answer;
    }

    /// <summary>
    /// The "http" kind points at a host under .invalid, a reserved domain that does not resolve.
    /// Other kinds lead back to this server through the origin the caller used.
    /// </summary>
    private static string PictureUrl(SocialUser user, string origin, int height)
        => user.Picture == "http"
            ? "http://pictures.invalid/" + user.Id + ".jpg"
            : origin + "/social/pictures/" + user.Id + "?height=" + height.ToString(CultureInfo.InvariantCulture);

    private static IResult Picture(SocialUser? user, int height)
    {
        if (user is null)
        {
            return Results.NotFound();
        }

        // The first three kinds are deliberately bad answers for trying out a client's picture
        // loading. Other values, "normal" among them, get a PNG with the height held to 16 to 512:
        // 50 stays 50, and 9999 becomes 512.
        return user.Picture switch
        {
            "text" => Results.Text("<html><body>not a picture</body></html>", "text/html"),
            "huge" => Results.Stream(new EndlessStream(50L * 1024 * 1024), "image/jpeg"),
            "garbage" => Results.Bytes("this is no picture at all"u8.ToArray(), "image/jpeg"),
            _ => Results.Bytes(GeneratedPicture.Png(user.Id, Math.Clamp(height, 16, 512)), "image/png"),
        };
    }

    private static string? BearerOf(HttpRequest request)
    {
        // A Bearer header wins over the query. One with nothing after the prefix yields an empty
        // string, which UserOfToken treats as no token, and the query is not tried.
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            return header["Bearer ".Length..].Trim();
        }

        return request.Query["access_token"].ToString() is { Length: > 0 } query ? query : null;
    }

    /// <summary>
    /// Built from the request's own scheme and Host header, port included, so addresses handed out
    /// work under the name the client used. DevicePage also compares a post's Origin header with
    /// it.
    /// </summary>
    internal static string Origin(HttpRequest request) => request.Scheme + "://" + request.Host.Value;

    private static IResult Error(int status, string message, int code, int subcode)
        => Results.Json(
            new Dictionary<string, object>
            {
                ["error"] = new Dictionary<string, object> { ["message"] = message, ["type"] = "OAuthException", ["code"] = code, ["error_subcode"] = subcode },
            },
            statusCode: status);

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex PlainId();

    /// <summary>
    /// Group 1 is set only when a height is given; Fields relies on that to choose its default.
    /// </summary>
    [GeneratedRegex(@"^picture(?:\.height\((\d{1,4})\))?$")]
    private static partial Regex PictureField();

    /// <summary>A body of the given length made up on the fly: a picture address that never stops sending.</summary>
    private sealed class EndlessStream : Stream
    {
        private readonly long length;
        private long position;

        public EndlessStream(long length) => this.length = length;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => length;

        public override long Position
        {
            get => position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Never more than count, so the cast to int fits. With 52,428,800 bytes and reads of
            // 81,920, the stream gives 640 full buffers and then 0, which marks its end.
            var n = (int)Math.Min(count, length - position);
            Array.Fill(buffer, (byte)0xFF, offset, n);
            position += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
