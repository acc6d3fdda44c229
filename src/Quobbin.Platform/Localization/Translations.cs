using System.Globalization;

namespace Quobbin.Platform.Localization;

/// <summary>
/// The language the player sees: its catalog and its culture. Texts on screen are looked up here as
/// they are drawn, so a change of language shows in the next frame; <see cref="Version"/> tells the
/// texts that were laid out in an earlier language to lay out again.
/// </summary>
public sealed class Translations
{
    private HashSet<string>? asked;

    // While recording: texts that came out of a format, which are no source texts themselves,
    // each with the source text of its format (none for a number).
    private Dictionary<string, string?>? formatted;

    /// <summary>The language's code ("en", "de", "pt_BR").</summary>
    public string Language { get; private set; } = "en";

    public PoCatalog Catalog { get; private set; } = PoCatalog.Empty;

    private CultureInfo? culture;

    /// <summary>Formats numbers and dates; without a culture of its own (the source language) the desktop's.</summary>
    public CultureInfo Culture => culture ?? CultureInfo.CurrentCulture;

    /// <summary>Grows by one at every change of language.</summary>
    public int Version { get; private set; }

    public void Use(string language, PoCatalog catalog, CultureInfo? culture)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(catalog);
        Language = language;
        Catalog = catalog;
        this.culture = culture;
        Version++;
    }

    /// <summary>From now on keeps every source text asked for (to list what the player can see).</summary>
    public void RecordAsked()
    {
        asked ??= new HashSet<string>(StringComparer.Ordinal);
        formatted ??= new Dictionary<string, string?>(StringComparer.Ordinal);
    }

    /// <summary>The source texts asked for since <see cref="RecordAsked"/>; plural entries as msgid, '\u0000', msgid_plural.</summary>
    public IReadOnlyCollection<string> Asked => asked ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    /// <summary>The text in the current language, or the source text when it has no translation.</summary>
    public string Get(string msgid)
    {
        ArgumentNullException.ThrowIfNull(msgid);
        if (asked is not null && !formatted!.ContainsKey(msgid))
        {
            asked.Add(msgid);
        }

        return Catalog.Find(msgid) ?? msgid;
    }

    /// <summary>The translated form of a text for a count (the source's own rule: one, or other).</summary>
    public string Plural(string singular, string plural, long n)
    {
        asked?.Add(singular + "\u0000" + plural);
        return Catalog.FindPlural(singular, n) ?? (n == 1 ? singular : plural);
    }

    /// <summary>A translated composite format filled in with the language's number forms.</summary>
    public string Format(string msgid, params object?[] args) => Produced(string.Format(Culture, Get(msgid), args), msgid);

    /// <summary>The plural form for n filled in with n (as {0}) and the other values.</summary>
    public string FormatPlural(string singular, string plural, long n, params object?[] more)
    {
        var values = new object?[more.Length + 1];
        values[0] = n;
        more.CopyTo(values, 1);
        return Produced(string.Format(Culture, Plural(singular, plural, n), values), singular);
    }

    /// <summary>A text made here, so that it shows in the player's language as it stands.</summary>
    public string Produced(string text) => Produced(text, null);

    private string Produced(string text, string? msgid)
    {
        if (formatted is not null && (msgid is not null || !formatted.ContainsKey(text)))
        {
            formatted[text] = msgid;
        }

        return text;
    }

    /// <summary>
    /// A text of the current language broken into lines by hand: shows as it stands, and while
    /// recording counts as made from the source text that <paramref name="original"/> came from.
    /// </summary>
    public string Rewrapped(string wrapped, string original)
    {
        if (formatted is not null)
        {
            formatted[wrapped] = formatted.TryGetValue(original, out var msgid) ? msgid : original;
        }

        return wrapped;
    }

    /// <summary>While recording: whether a text was made here, and from which source text.</summary>
    public bool WasProduced(string text, out string? msgid)
    {
        msgid = null;
        return formatted is not null && formatted.TryGetValue(text, out msgid);
    }

    /// <summary>A whole number with the language's digit grouping ("1.200" in German).</summary>
    public string Number(long value) => Produced(value.ToString("N0", Culture));

    /// <summary>Whether a drawn text is worth a look-up: a text without letters (numbers, signs) is the same in every language.</summary>
    public static bool HasLetters(string text)
    {
        foreach (var c in text)
        {
            if (char.IsLetter(c))
            {
                return true;
            }
        }

        return false;
    }
}
