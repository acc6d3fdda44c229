/*
 * Generates each requested level from its record in the book and writes the JSON only where it
 * differs from what is on disk. The returned count therefore covers new and altered files, and a
 * second run with the same inputs returns 0.
 */
namespace Quobbin.LevelDesigner.Design;

/// <summary>Writes generated levels into a resources folder as Levels/N.json.</summary>
internal static class LevelFiles
{
    public static string PathOf(string resourcesRoot, int id) => Path.Combine(resourcesRoot, "Levels", id + ".json");

    /// <summary>Generates and writes the levels; returns how many files changed.</summary>
    public static int Write(string resourcesRoot, DesignBook book, IEnumerable<int> ids, Func<LevelRecord, LevelRecord>? adjust = null)
    {
        ArgumentNullException.ThrowIfNull(book);
        ArgumentNullException.ThrowIfNull(ids);
        Directory.CreateDirectory(Path.Combine(resourcesRoot, "Levels"));
        var changed = 0;
        foreach (var id in ids)
        {
            // An id without a record gets a fresh one; the adjusted record shapes this output only
            // and is not stored back.
            var record = book[id];
            var text = LevelJsonWriter.Write(LevelGenerator.Generate(adjust is null ? record : adjust(record)));
            var path = PathOf(resourcesRoot, id);
            if (!File.Exists(path) || File.ReadAllText(path) != text)
            {
                File.WriteAllText(path, text);
                changed++;
            }
        }

        return changed;
    }
}
