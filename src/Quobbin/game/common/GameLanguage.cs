using System.Globalization;
using Quobbin.Platform;
using Quobbin.Platform.Localization;

namespace Quobbin.Game.Common;

/// <summary>
/// The languages the game ships and the choice among them: the player's choice from the settings
/// (kept in the progress store), else the one <c>--lang</c> gave for the run, else the desktop's
/// locale. A catalog is a PO file built into the game as <c>locale/CODE.po</c>.
/// </summary>
public static class GameLanguage
{
    /// <summary>The shipped languages, each with its name in itself, in the order the settings cycle through them.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> Shipped =
    [
        (LocaleChoice.Source, "English"),
        ("de", "Deutsch"),
        ("fr", "Français"),
        ("es", "Español"),
        ("pt_BR", "Português (Brasil)"),
        ("ru", "Русский"),
    ];

    public static IReadOnlyList<string> Codes { get; } = Shipped.Select(l => l.Code).ToArray();

    /// <summary>The shipped language a code names ("pt-BR", "de_DE.UTF-8"), or null.</summary>
    public static string? Find(string code) => LocaleChoice.Match(code, Codes.ToArray());

    /// <summary>The language's name in itself.</summary>
    public static string NameOf(string code) => Shipped.FirstOrDefault(l => l.Code == code).Name ?? code;

    /// <summary>The one after <paramref name="code"/>, round to the first.</summary>
    public static string Next(string code)
    {
        var i = Codes.ToList().IndexOf(code);
        return Codes[(i + 1) % Codes.Count];
    }

    /// <summary>Takes the language the player, the command line or the desktop asks for.</summary>
    public static void ApplyAtStart(Engine engine, string? commandLine, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var stored = engine.Prefs.GetString(PrefKeys.LANGUAGE);
        var code = (commandLine is not null ? Find(commandLine) : null)
            ?? (stored.Length > 0 ? Find(stored) : null)
            ?? LocaleChoice.FromEnvironment(environment, Codes.ToArray());
        Apply(engine, code);
    }

    /// <summary>The player's choice: kept, and shown at once.</summary>
    public static void Choose(Engine engine, string code)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Prefs.SetString(PrefKeys.LANGUAGE, code);
        Apply(engine, code);
    }

    public static void Apply(Engine engine, string code)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var catalog = code == LocaleChoice.Source ? PoCatalog.Empty : PoCatalog.Parse(ReadCatalog(code));
        // The source language keeps the desktop's own number forms, as it always had.
        var culture = code == LocaleChoice.Source ? null : CultureInfo.GetCultureInfo(code.Replace('_', '-'));
        engine.Translations.Use(code, catalog, culture);
    }

    /// <summary>The text of a shipped catalog, or of the template for "pot".</summary>
    public static string ReadCatalog(string name)
    {
        var resource = name == "pot" ? "locale/quobbin.pot" : $"locale/{name}.po";
        using var stream = typeof(GameLanguage).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the game has no catalog {resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
