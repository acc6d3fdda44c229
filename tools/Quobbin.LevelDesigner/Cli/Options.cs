/*
 * Splits the command line into a command and named text values, which are converted only when a
 * command asks for them. Parse is the only way to get an instance; afterwards Text, Int and Levels
 * look values up by name, without the dashes and with case mattering. Malformed input is thrown as
 * ArgumentException, while an absent option yields the fallback or null.
 */
using System.Globalization;

namespace Quobbin.LevelDesigner.Cli;

/// <summary>The command line: a command followed by "--name value" options.</summary>
internal sealed class Options
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    private Options(string command) => Command = command;

    public string Command { get; }

    public static Options Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            throw new ArgumentException("no command given");
        }

        // The first argument is taken as the command unchecked; Commands.Run refuses names it does
        // not know.
        var options = new Options(args[0]);
        for (var i = 1; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count)
            {
                throw new ArgumentException($"expected an option --name with a value, found \"{args[i]}\"");
            }

            // Steps over the value as well, so "--runs 50" uses up two arguments. The value may
            // itself start with a dash, as in "--seed -5", and a repeated option keeps its last
            // value.
            options.values[args[i][2..]] = args[++i];
        }

        return options;
    }

    public string? Text(string name) => values.GetValueOrDefault(name);

    public string Text(string name, string fallback) => values.GetValueOrDefault(name) ?? fallback;

    /// <summary>
    /// Only an absent option gives the fallback; text that is no integer throws. A sign is allowed
    /// and no range is checked.
    /// </summary>
    public int Int(string name, int fallback)
    {
        if (!values.TryGetValue(name, out var v))
        {
            return fallback;
        }

        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"--{name} must be a whole number, is \"{v}\"");
    }

    /// <summary>The levels of "--levels A-B" (or a single "N"), every level when absent.</summary>
    public List<int> Levels(int count)
    {
        var range = Text("levels");
        if (range is null)
        {
            return Enumerable.Range(1, count).ToList();
        }

        var parts = range.Split('-');
        // A single "5" has one part, which serves as both ends. Only digits are accepted, so "-5"
        // splits into an empty part and "5" and is refused.
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var to)
            && from >= 1 && to <= count && from <= to)
        {
            return Enumerable.Range(from, to - from + 1).ToList();
        }

        throw new ArgumentException($"--levels must be N or A-B within 1-{count}, is \"{range}\"");
    }

    public IEnumerable<string> Unused(IReadOnlyCollection<string> known) => values.Keys.Where(k => !known.Contains(k));
}
