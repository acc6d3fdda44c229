/*
 * Validates a resources folder and returns the faults as a list, so a bad file does not hide the
 * problems of the next. The configuration comes first, then the levels in number order, then files
 * in the Levels folder whose names fit no level. A level that loads goes through LevelRules and is
 * then compared, by a text fingerprint, with the levels before it. Loading goes through the game's
 * own engine, which must therefore exist before the first file is read.
 */
using System.Globalization;
using System.Text;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Json;

namespace Quobbin.LevelDesigner.Validation;

/// <summary>One broken rule: the file, where in it, and why.</summary>
internal sealed record ValidationFault(string File, string Place, string Reason)
{
    /// <summary>
    /// An empty place means the fault concerns the file as a whole, so that part is left out of the
    /// text.
    /// </summary>
    public override string ToString() => string.IsNullOrEmpty(Place) ? $"{File}: {Reason}" : $"{File}: {Place}: {Reason}";
}

/// <summary>
/// Checks a folder of resources: every level file 1 to 300 loads with the game's own loader (which
/// enforces the format and the board's consistency rules) and meets the design rules that make a
/// level playable and winnable; the configuration loads too.
/// </summary>
internal sealed class LevelValidator
{
    public const int MIN_COLUMNS = 5;
    public const int MAX_COLUMNS = 9;
    public const int MIN_ROWS = 5;
    public const int MAX_ROWS = 10;

    private readonly string root;
    private readonly int levelCount;

    public LevelValidator(string resourcesRoot, int levelCount = Design.DifficultyPlan.LEVEL_COUNT)
    {
        root = Path.GetFullPath(resourcesRoot);
        this.levelCount = levelCount;
    }

    public List<ValidationFault> Validate()
    {
        var faults = new List<ValidationFault>();
        // Nothing here holds on to the engine; creating it points the FileUtils calls below at
        // this folder.
        _ = new Engine(new EngineOptions { TextResources = new DirectoryTextResources(root), Seed = 1, Log = new RecordingLogSink() });
        var reader = new JsonObjectReader();
        try
        {
            var config = FileUtils.LoadJsonFile<GameConfiguration>(reader, ResourcePaths.CONFIGURATION);
            faults.AddRange(ConfigurationRules.Check(config, Name(ResourcePaths.CONFIGURATION)));
        }
        catch (ResourceLoadException e)
        {
            // A configuration that fails to load is only recorded, and the levels are still
            // checked.
            faults.Add(FromLoad(e, ResourcePaths.CONFIGURATION));
        }

        // Maps each fingerprint to the first level that had it. If levels 4, 9 and 12 match, 9 and
        // 12 are both reported as twins of 4.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var n = 1; n <= levelCount; n++)
        {
            var path = ResourcePaths.Level(n);
            if (!FileUtils.FileExists(path))
            {
                faults.Add(new ValidationFault(Name(path), "", "the level file is missing"));
                continue;
            }

            Level level;
            try
            {
                level = FileUtils.LoadJsonFile<Level>(reader, path);
            }
            catch (ResourceLoadException e)
            {
                faults.Add(FromLoad(e, path));
                // Without a loaded level there is nothing to check or fingerprint, so a broken
                // file never counts as a twin.
                continue;
            }

            faults.AddRange(LevelRules.Check(level, n, Name(path)));
            var print = Fingerprint(level);
            if (seen.TryGetValue(print, out var twin))
            {
                faults.Add(new ValidationFault(Name(path), "", $"the level is the same as level {twin} (board, goals, colours and limit kind)"));
            }
            else
            {
                seen[print] = n;
            }
        }

        faults.AddRange(StrayFiles());
        return faults;
    }

    /// <summary>Files in Levels/ that are not one of the numbered levels (a typo such as 07.json or 301.json).</summary>
    private IEnumerable<ValidationFault> StrayFiles()
    {
        var folder = Path.Combine(root, "Levels");
        if (!Directory.Exists(folder))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            // Turning the number back into text catches leading zeros: "07" parses to 7, which
            // prints as "7" and differs from the stem. NumberStyles.None already refuses signs and
            // spaces, and the extension must match in case.
            var ok = Path.GetExtension(file) == ".json" && int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                && n >= 1 && n <= levelCount && n.ToString(CultureInfo.InvariantCulture) == stem;
            if (!ok)
            {
                yield return new ValidationFault(Path.Combine("Levels", Path.GetFileName(file)), "", $"not a level file: levels are named 1.json to {levelCount}.json");
            }
        }
    }

    private static string Name(string path) => path + ".json";

    private ValidationFault FromLoad(ResourceLoadException e, string path)
    {
        // A loader message may span several lines; joining them keeps each fault on one line.
        var reason = e.Reason.ReplaceLineEndings(" ");
        return new ValidationFault(Name(path), e.Location, reason);
    }

    /// <summary>
    /// Two levels count as the same when these texts are equal. The limit's amount is left out, so
    /// a copy that only changes 30 moves to 35 is still a twin. Tiles, goals and colours are
    /// written in their stored order, so the same items in another order make a different text.
    /// </summary>
    private static string Fingerprint(Level level)
    {
        var s = new StringBuilder();
        s.Append(level.width).Append('x').Append(level.height).Append(level.limitType);
        foreach (var t in level.tiles)
        {
            // The letter keeps block and booster types with equal numbers apart: type 2 gives "b2"
            // for a block and "x2" for a booster. Other tiles share "?" and differ only by their
            // blocker.
            s.Append(t switch { BlockTile b => "b" + (int)b.type, BoosterTile b => "x" + (int)b.type, _ => "?" }).Append((int)t.blockerType);
        }

        foreach (var g in level.goals)
        {
            s.Append('|').Append(g);
        }

        s.Append('|').Append(string.Join(",", level.availableColors));
        return s.ToString();
    }
}
