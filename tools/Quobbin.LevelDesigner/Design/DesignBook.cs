using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// What a level's file is made from besides the plan: the seed of its layout, the factor its goal
/// amounts were scaled by, its limit and its star thresholds. Limits and stars come from the
/// simulation; 0 means "not measured yet" and the generator falls back to the plan.
/// </summary>
internal sealed record LevelRecord(int Id, int Seed, float GoalScale, int Limit, int Score1, int Score2, int Score3)
{
    public static LevelRecord Fresh(int id) => new(id, FreshSeed(id), 1f, 0, 0, 0, 0);

    /// <summary>The seed a level starts with; a designer rerolls a level by changing its recorded seed.</summary>
    public static int FreshSeed(int id) => unchecked((id * 7919) + 104729);
}

/// <summary>The recorded inputs of every level, kept in data/levels.json beside the tool's source.</summary>
internal sealed class DesignBook
{
    private readonly SortedDictionary<int, LevelRecord> records = new();

    public IEnumerable<LevelRecord> Records => records.Values;

    public LevelRecord this[int id]
    {
        get => records.TryGetValue(id, out var r) ? r : LevelRecord.Fresh(id);
        set => records[id] = value;
    }

    public static DesignBook Load(string path)
    {
        var book = new DesignBook();
        if (!File.Exists(path))
        {
            return book;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            var r = new LevelRecord(
                e.GetProperty("id").GetInt32(),
                e.GetProperty("seed").GetInt32(),
                e.GetProperty("goalScale").GetSingle(),
                e.GetProperty("limit").GetInt32(),
                e.GetProperty("score1").GetInt32(),
                e.GetProperty("score2").GetInt32(),
                e.GetProperty("score3").GetInt32());
            book.records[r.Id] = r;
        }

        return book;
    }

    /// <summary>One level a line, in id order, so that the file diffs well and always comes out the same.</summary>
    public void Save(string path)
    {
        var s = new StringBuilder("{\n  \"levels\": [\n");
        var list = records.Values.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            s.Append(CultureInfo.InvariantCulture,
                $"    {{\"id\": {r.Id}, \"seed\": {r.Seed}, \"goalScale\": {r.GoalScale.ToString("0.###", CultureInfo.InvariantCulture)}, \"limit\": {r.Limit}, \"score1\": {r.Score1}, \"score2\": {r.Score2}, \"score3\": {r.Score3}}}");
            s.Append(i == list.Count - 1 ? "\n" : ",\n");
        }

        s.Append("  ]\n}\n");
        File.WriteAllText(path, s.ToString());
    }
}
