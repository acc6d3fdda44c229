namespace Quobbin.Platform.Localization;

/// <summary>
/// Picks the language from the locale settings as gettext does: LANGUAGE (a colon list of
/// preferences), else the first of LC_ALL, LC_MESSAGES and LANG that is set. Each wish falls back
/// from "pt_BR.UTF-8" to "pt_BR" to "pt"; "C" and "POSIX" mean the source language.
/// </summary>
public static class LocaleChoice
{
    public const string Source = "en";

    /// <summary>The first shipped language the environment asks for, or <see cref="Source"/>.</summary>
    public static string FromEnvironment(Func<string, string?> variable, IReadOnlyCollection<string> shipped)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var locale = First(variable("LC_ALL"), variable("LC_MESSAGES"), variable("LANG"));

        // gettext reads LANGUAGE only when the locale itself is not "C".
        var wishes = new List<string>();
        if (!IsSourceLocale(locale) && variable("LANGUAGE") is { Length: > 0 } list)
        {
            wishes.AddRange(list.Split(':', StringSplitOptions.RemoveEmptyEntries));
        }

        if (locale is not null)
        {
            wishes.Add(locale);
        }

        foreach (var wish in wishes)
        {
            if (IsSourceLocale(wish))
            {
                return Source;
            }

            if (Match(wish, shipped) is { } code)
            {
                return code;
            }
        }

        return Source;
    }

    /// <summary>The shipped language a locale name ("de_AT.UTF-8@euro") comes down to, or null.</summary>
    public static string? Match(string locale, IReadOnlyCollection<string> shipped)
    {
        ArgumentNullException.ThrowIfNull(locale);
        ArgumentNullException.ThrowIfNull(shipped);
        var name = locale;
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        name = name.Replace('-', '_');
        if (name.Length == 0)
        {
            return null;
        }

        foreach (var candidate in new[] { name, name.Split('_')[0] })
        {
            foreach (var code in shipped)
            {
                if (string.Equals(code, candidate, StringComparison.OrdinalIgnoreCase))
                {
                    return code;
                }
            }
        }

        return null;
    }

    private static bool IsSourceLocale(string? locale)
        => locale is not null && (locale == "C" || locale == "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal));

    private static string? First(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrEmpty(v));
}
