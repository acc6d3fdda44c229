namespace Quobbin.Backend;

/// <summary>How the admin view shows a credential or an address unless asked for it in full: enough to tell them apart, not to use them.</summary>
public static class Mask
{
    /// <summary>The first three characters and "…" ("dev…"); a short id shows only "…".</summary>
    public static string? Id(string? id) => id is null ? null : (id.Length > 6 ? id[..3] : "") + "…";

    /// <summary>The first character of the name and the domain ("a…@example.test").</summary>
    public static string Email(string? email)
    {
        if (string.IsNullOrEmpty(email))
        {
            return email ?? "";
        }

        var at = email.LastIndexOf('@');
        return at > 0 ? email[..1] + "…" + email[at..] : "…";
    }
}
