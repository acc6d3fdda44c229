/*
 * Serves the browser half of the device sign-in, where a person approves a code that a game is
 * polling for. GET /device builds the form with a fresh page token from AdminGuard and the users
 * held in SocialState. POST /device runs its checks in order, then hands the typed code and chosen
 * user to SocialState.Approve. The page never gives the game a token: an approval only marks the
 * code, and the game's next poll of the same SocialState collects the token.
 */
using System.Net;
using System.Text;

namespace Quobbin.Backend.Social;

/// <summary>
/// The page the game sends a player to: type the code the game shows, pick a test user, approve.
/// It answers loopback host names only, and a post counts only with the form's own signed token
/// and, when the browser says where it comes from, from this same origin: a page elsewhere can
/// neither read a token nor post one.
/// </summary>
public static class DevicePage
{
    public static void Map(IEndpointRouteBuilder app, SocialState state, AdminGuard guard)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(guard);
        // A user_code in the query pre-fills the form; without one the field starts empty.
        app.MapGet("/device", (HttpContext context, string? user_code) =>
            AdminGuard.IsLoopbackHost(context.Request)
                ? Page(Form(state, guard, user_code, null))
                : Refusals.Refuse(context, StatusCodes.Status403Forbidden, "the device page answers loopback host names only"));

        app.MapPost("/device", async (HttpContext context) =>
        {
            var request = context.Request;
            if (!AdminGuard.IsLoopbackHost(request))
            {
                return Refusals.Refuse(context, StatusCodes.Status403Forbidden, "the device page answers loopback host names only");
            }

            // Judged from headers alone, so a refused post never has its body read.
            if (CrossSite(request))
            {
                return Refusals.Refuse(context, StatusCodes.Status403Forbidden, "a post from another site");
            }

            // ReadFormAsync throws on a body that is not a form, so the content type is checked
            // first and answered with 415.
            if (!request.HasFormContentType)
            {
                return Refusals.Refuse(context, StatusCodes.Status415UnsupportedMediaType, "the device page posts its form");
            }

            var form = await request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            if (!guard.IsPageToken(form["page_token"]))
            {
                return Refusals.Refuse(context, StatusCodes.Status403Forbidden, "the form's token is missing or old; load the page again");
            }

            // A missing field reads as an empty string, not null, so Approve looks up an empty
            // user id as given and does not fall back to AutoApproveUser.
            var code = form["user_code"].ToString().Trim();
            var user = form["user_id"].ToString();
            // Approve gives one false for an unknown, expired or redeemed code and for an unknown
            // user, hence the message that covers them together. The form comes back with the
            // typed code kept and a new page token.
            return state.Approve(code, user)
                ? Page("<h1>Approved</h1><p>You can go back to the game: it signs in by itself.</p>")
                : Page(Form(state, guard, code, "That code is not waiting for approval (it may have expired), or the user is unknown."), StatusCodes.Status400BadRequest);
        }).DisableAntiforgery();
    }

    /// <summary>True when the browser says the post comes from another site.</summary>
    private static bool CrossSite(HttpRequest request)
    {
        // An absent header proves nothing and falls through to the Origin check; "same-site" and
        // "cross-site" are both refused here.
        var site = request.Headers["Sec-Fetch-Site"].ToString();
        if (site.Length > 0 && site is not ("same-origin" or "none"))
        {
            return true;
        }

        var origin = request.Headers.Origin.ToString();
        return origin.Length > 0 && !string.Equals(origin, SocialGraphEndpoints.Origin(request), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Texts from the request and from users are HTML-encoded here, because Page inserts its body
    /// as it stands.
    /// </summary>
    private static string Form(SocialState state, AdminGuard guard, string? code, string? problem)
    {
        var html = new StringBuilder();
        html.Append("<h1>Sign in to the game</h1>");
        if (problem is not null)
        {
            html.Append("<p class=\"problem\">").Append(WebUtility.HtmlEncode(problem)).Append("</p>");
        }

        html.Append("<form method=\"post\" action=\"/device\">")
            .Append("<input type=\"hidden\" name=\"page_token\" value=\"").Append(guard.NewPageToken()).Append("\">")
            .Append("<label>Code shown by the game <input name=\"user_code\" autocomplete=\"off\" required maxlength=\"16\" value=\"")
            .Append(WebUtility.HtmlEncode(code ?? "")).Append("\"></label>")
            .Append("<label>Sign in as <select name=\"user_id\">");
        foreach (var user in state.Users())
        {
            html.Append("<option value=\"").Append(WebUtility.HtmlEncode(user.Id)).Append("\">")
                .Append(WebUtility.HtmlEncode(user.Name.Length > 0 ? user.Name + " (" + user.Id + ")" : user.Id)).Append("</option>");
        }

        return html.Append("</select></label><button type=\"submit\">Approve</button></form>").ToString();
    }

    /// <summary>
    /// The body goes in as raw markup, so callers must encode any outside text before they pass it.
    /// </summary>
    private static IResult Page(string body, int status = StatusCodes.Status200OK)
        => Results.Content(
            "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Sign in</title>"
            + "<style>body{font-family:sans-serif;max-width:28em;margin:3em auto}label{display:block;margin:1em 0}"
            + "input,select,button{font-size:1.2em;display:block;margin-top:.3em}.problem{color:#a00}</style></head><body>"
            + body + "</body></html>",
            "text/html; charset=utf-8",
            Encoding.UTF8,
            status);
}
