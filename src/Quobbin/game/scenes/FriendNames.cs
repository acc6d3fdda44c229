using System.Text;

namespace Quobbin.Game.Scenes;

/// <summary>
/// The names of the friends the backend told of, by backend player id, kept as one "id", tab,
/// "name" line each, so that the map can label friends' avatars also offline.
/// </summary>
public static class FriendNames
{
    /// <summary>Letters a name on the map shows at most; a longer first name is cut with an ellipsis.</summary>
    public const int SHORT_LENGTH = 8;

    public static Dictionary<string, string> Parse(string? stored)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in (stored ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab > 0 && tab < line.Length - 1)
            {
                names[line[..tab]] = line[(tab + 1)..];
            }
        }

        return names;
    }

    /// <summary>The stored names with <paramref name="known"/> added or renamed; blank names and ids are left out.</summary>
    public static string Merge(string? stored, IEnumerable<(string? Id, string? Name)> known)
    {
        ArgumentNullException.ThrowIfNull(known);
        var names = Parse(stored);
        foreach (var (id, name) in known)
        {
            if (Clean(id) is { Length: > 0 } key && Clean(name) is { Length: > 0 } value)
            {
                names[key] = value;
            }
        }

        var text = new StringBuilder();
        foreach (var (id, name) in names)
        {
            text.Append(id).Append('\t').Append(name).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>What the map shows: the first word of the name, cut to <see cref="SHORT_LENGTH"/> letters.</summary>
    public static string Short(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var first = name.Trim().Split(' ', 2)[0];
        return first.Length <= SHORT_LENGTH ? first : first[..(SHORT_LENGTH - 1)] + "\u2026";
    }

    // Tabs, line breaks and other control characters would break the stored lines.
    private static string? Clean(string? text)
    {
        if (text is null)
        {
            return null;
        }

        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            clean.Append(char.IsControl(c) ? ' ' : c);
        }

        return clean.ToString().Trim();
    }
}
