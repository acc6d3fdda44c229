using Quobbin.Platform;

namespace Quobbin.Game.Common;

/// <summary>
/// The catalog calls for texts made in code: a format, a plural, a number. A plain source text
/// set on a label needs none, since labels look their text up as they are drawn.
/// </summary>
public static class Tr
{
    public static string Get(string msgid) => Engine.Current.Translations.Get(msgid);

    public static string Format(string msgid, params object?[] args) => Engine.Current.Translations.Format(msgid, args);

    /// <summary>The form of a text for a count, with the count as {0}.</summary>
    public static string Plural(string singular, string plural, long n) => Engine.Current.Translations.FormatPlural(singular, plural, n);

    /// <summary>The form of a text for a count, with the count as {0} and the other values from {1} on.</summary>
    public static string Plural(string singular, string plural, long n, params object?[] more) => Engine.Current.Translations.FormatPlural(singular, plural, n, more);

    /// <summary>Coins and other amounts with the language's grouping ("1.200").</summary>
    public static string Number(long value) => Engine.Current.Translations.Number(value);

    /// <summary>
    /// Scores and counts: plain digits in the source language, as its texts always showed them,
    /// and the language's grouping in the others.
    /// </summary>
    public static string Count(long value)
    {
        var translations = Engine.Current.Translations;
        return translations.Produced(translations.Language == Platform.Localization.LocaleChoice.Source
            ? value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : value.ToString("N0", translations.Culture));
    }

    /// <summary>Shows a score or count on a label as <see cref="Count"/> writes it, after <paramref name="prefix"/>; written out only when drawn.</summary>
    public static void ShowCount(Text label, long value, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(label);
        label.SetValue(value, CountText, prefix);
    }

    private static readonly Func<long, string> CountText = Count;

    /// <summary>A translated text broken into lines by hand from <paramref name="original"/> (a source text or one made here).</summary>
    public static string Rewrapped(string wrapped, string original) => Engine.Current.Translations.Rewrapped(wrapped, original);

    /// <summary>Marks a text already in the player's language (a translated text rewrapped by hand).</summary>
    public static string Produced(string text) => Engine.Current.Translations.Produced(text);
}
