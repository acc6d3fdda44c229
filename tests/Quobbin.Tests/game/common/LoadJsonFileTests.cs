/*
 * Feeds JSON texts to FileUtils.LoadJsonFile and checks either the loaded object or the exception
 * that refuses it. Each row of the table starts from a small valid level or configuration, and
 * Level and Config change a few members so that the row meets one rule. Good and Bad wrap the text
 * with its expectation in a FileCase. The single theory puts the text into memory resources,
 * starts an engine over them and loads; a failure must name the resource, the place in the JSON
 * and the reason.
 */
using Quobbin.Game.Common;
using Quobbin.Platform;
using Quobbin.Platform.Json;
using Xunit;

namespace Quobbin.Tests.Game.Common;

/// <summary>Level and configuration files as the game loads them: what loads, and how what fails says so.</summary>
public class LoadJsonFileTests
{
    /// <summary>
    /// Serves as both the key of the text in the memory resources and the prefix expected in the
    /// error message, so the two cannot drift apart.
    /// </summary>
    private const string LEVEL_PATH = "Levels/7";
    /// <summary>
    /// The same role for configuration cases; a path of its own shows that an error names the
    /// resource actually asked for.
    /// </summary>
    private const string CONFIG_PATH = "game_configuration";
    /// <summary>
    /// The "$type" values in the texts carry the full class name, so this must match the namespace
    /// of the game classes. Being a constant, it is ready before any static field is initialised.
    /// </summary>
    private const string NS = "Quobbin.Game.Common.";

    // A valid 2 x 1 level, one member per line, so that changes below can replace, drop or add members.
    private static readonly (string Key, string Value)[] BaseLevel =
    [
        ("id", "7"),
        ("width", "2"),
        ("height", "1"),
        ("tiles", $"[{Cell("BlockTile", "RandomBlock")}, {Cell("BoosterTile", "Dynamite", "Ice")}]"),
        ("limitType", "\"Moves\""),
        ("limit", "20"),
        ("penalty", "1"),
        ("goals", $$"""[{"$type": "{{NS}}CollectBlockGoal", "blockType": "Block2", "amount": 15}]"""),
        ("availableColors", """["ColorBlock1", "ColorBlock2", "ColorBlock3"]"""),
        ("score1", "500"),
        ("score2", "1000"),
        ("score3", "1500"),
        ("awardBoostersWithRemainingMoves", "true"),
        ("awardedBoosterType", "\"VerticalBomb\""),
        ("collectableChance", "0"),
        ("availableBoosters", """{"HorizontalBomb": true, "VerticalBomb": true, "Dynamite": true, "ColorBomb": false}"""),
    ];

    // The least a configuration needs to load; the other members keep their defaults.
    private static readonly (string Key, string Value)[] BaseConfig =
    [
        ("maxLives", "5"),
        ("timeToNextLife", "900"),
        ("numExtraMoves", "5"),
        ("numExtraTime", "10"),
    ];

    /// <summary>
    /// A 2 x 1 board without RandomBlock, so its cells need no list of colours, and with a booster,
    /// so it still allows a move. That separates the two colour rules: with a collectableChance of
    /// 100 it loads without colours, and at 99 only the refill rule can refuse it. The opposite row
    /// uses RandomBlock cells at 100, where only the cell rule applies.
    /// </summary>
    private static readonly string FixedTiles = $"[{Cell("BlockTile", "Block1")}, {Cell("BoosterTile", "ColorBomb")}]";

    /// <summary>
    /// Static fields are initialised in textual order, and these rows are built at once by calls
    /// that read BaseLevel, BaseConfig and FixedTiles, so the table must stay below all three. When
    /// adding a row, change only what its rule needs: width 3 with two cells breaks just the cell
    /// count, while a 13 x 1 board gets 13 cells so that only the side limit is broken. Names must
    /// be unique, as the initialiser would otherwise silently replace the earlier row.
    /// </summary>
    private static readonly Dictionary<string, FileCase> Table = new()
    {
        // Files that load.
        ["level: every member read by name into its field"] = Good(Level(), (Level l) =>
        {
            // Width and height differ, so reading one into the other's field would show.
            Assert.Equal((7, 2, 1), (l.id, l.width, l.height));
            // IsType demands exactly this class, which proves that "$type" chose it and not merely
            // the list's base type.
            var cell = Assert.IsType<BlockTile>(l.tiles[0]);
            Assert.Equal((BlockType.RandomBlock, BlockerType.None), (cell.type, cell.blockerType));
            var booster = Assert.IsType<BoosterTile>(l.tiles[1]);
            // The only cell of the base level with a blocker; the None of the first cell shows
            // that blockers are read per cell.
            Assert.Equal((BoosterType.Dynamite, BlockerType.Ice), (booster.type, booster.blockerType));
            Assert.Equal((LimitType.Moves, 20, 1), (l.limitType, l.limit, l.penalty));
            var goal = Assert.IsType<CollectBlockGoal>(Assert.Single(l.goals));
            Assert.Equal((BlockType.Block2, 15), (goal.blockType, goal.amount));
            // Compared in sequence, so the order of the colours in the file must be kept.
            Assert.Equal([ColorBlockType.ColorBlock1, ColorBlockType.ColorBlock2, ColorBlockType.ColorBlock3], l.availableColors);
            Assert.Equal((500, 1000, 1500), (l.score1, l.score2, l.score3));
            Assert.Equal((true, BoosterType.VerticalBomb, 0), (l.awardBoostersWithRemainingMoves, l.awardedBoosterType, l.collectableChance));
            Assert.Equal(4, l.availableBoosters.Count);
            // The key is present with the value false: a switched-off booster is still stored, and
            // is not treated as absent.
            Assert.False(l.availableBoosters[BoosterType.ColorBomb]);
        }),
        ["level: limitType 1 reads Time"] = Good(Level(("limitType", "1")), (Level l) => Assert.Equal(LimitType.Time, l.limitType)),
        ["level: an unknown member is ignored, also inside a cell"] = Good(
            Level(("comment", "\"first try\""), ("tiles", $$"""[{"$type": "{{NS}}BlockTile", "type": "Block4", "note": [1, {}]}, {{Cell("BlockTile", "Block2")}}]""")),
            (Level l) => Assert.Equal(BlockType.Block4, ((BlockTile)l.tiles[0]).type)),
        ["level: absent members keep the constructor's values"] = Good(
            Level(("penalty", null), ("awardBoostersWithRemainingMoves", null), ("awardedBoosterType", null), ("goals", null)),
            (Level l) => Assert.Equal((0, false, BoosterType.HorizontalBomb, 0), (l.penalty, l.awardBoostersWithRemainingMoves, l.awardedBoosterType, l.goals.Count))),
        ["level: cells without type or blockerType are Block1 / HorizontalBomb without ice"] = Good(
            Level(("tiles", $$"""[{"$type": "{{NS}}BlockTile"}, {"$type": "{{NS}}BoosterTile"}]""")),
            (Level l) =>
            {
                // Neither cell states anything but its class, so these are the values a newly
                // created tile already holds.
                Assert.Equal((BlockType.Block1, BlockerType.None), (((BlockTile)l.tiles[0]).type, l.tiles[0].blockerType));
                Assert.Equal((BoosterType.HorizontalBomb, BlockerType.None), (((BoosterTile)l.tiles[1]).type, l.tiles[1].blockerType));
            }),
        ["level: Key/Value form of a dictionary, a repeated key keeps the later value, keys by number"] = Good(
            Level(("availableBoosters", """[{"Key": "Dynamite", "Value": false}, {"Value": true, "Key": "HorizontalBomb"}, {"Key": 1, "Value": false}, {"Key": "ColorBomb", "Value": true}, {"Key": "Dynamite", "Value": true}]""")),
            (Level l) => Assert.Equal(
                [(BoosterType.HorizontalBomb, true), (BoosterType.VerticalBomb, false), (BoosterType.Dynamite, true), (BoosterType.ColorBomb, true)],
                l.availableBoosters.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)))),
        ["level: member order is free, \"$type\" may come last, escapes are decoded"] = Good(
            Level(("width", null), ("w\\u0069dth", "2"), ("limitType", "\"T\\u0069me\""), ("tiles", $$"""[{"type": "Block3", "$type": "{{NS}}BlockTile"}, {"blockerType": "Ice", "$type": "{{NS}}BlockTile"}]""")),
            (Level l) => Assert.Equal((2, LimitType.Time, BlockType.Block3, BlockerType.Ice), (l.width, l.limitType, ((BlockTile)l.tiles[0]).type, l.tiles[1].blockerType))),
        ["level: a 12 x 12 board is the largest that loads"] = Good(
            Level(("width", "12"), ("height", "12"), ("tiles", Cells(144))),
            (Level l) => Assert.Equal(144, l.tiles.Count)),
        ["level: no colours are needed when nothing draws them"] = Good(
            Level(("tiles", FixedTiles), ("availableColors", "[]"), ("collectableChance", "100")),
            (Level l) => Assert.Empty(l.availableColors)),

        // Reader rules that fail a level file.
        ["level: enum names are case-sensitive"] = Bad(Level(("limitType", "\"time\"")), "$.limitType", "\"time\" is not a member of LimitType"),
        ["level: an enum number must be a member's value"] = Bad(Level(("limitType", "2")), "$.limitType", "2 is not the value of a member of LimitType"),
        ["level: an enum of another JSON type fails"] = Bad(Level(("awardedBoosterType", "[]")), "$.awardedBoosterType", "expected a BoosterType name"),
        ["level: an integer field rejects a fraction"] = Bad(Level(("width", "2.0")), "$.width", "expected an integer"),
        ["level: an integer field rejects a number out of range"] = Bad(Level(("limit", "3000000000")), "$.limit", "expected an integer"),
        ["level: a boolean is true or false, not a number"] = Bad(Level(("awardBoostersWithRemainingMoves", "1")), "$.awardBoostersWithRemainingMoves", "expected true or false"),
        ["level: null is no value"] = Bad(Level(("penalty", "null")), "$.penalty", "null is not allowed"),
        ["level: a key twice in the top object fails"] = Bad(Level(("+width", "2")), "$.width", "duplicate key \"width\""),
        ["level: a key twice in a cell fails"] = Bad(
            Level(("tiles", $$"""[{"$type": "{{NS}}BlockTile", "type": "Block1", "type": "Block2"}, {{Cell("BlockTile", "Ball")}}]""")),
            "$.tiles[0].type", "duplicate key \"type\""),
        ["level: an unknown key twice fails too"] = Bad(Level(("note", "1"), ("+note", "2")), "$.note", "duplicate key \"note\""),
        ["level: a dictionary key twice fails in the object form"] = Bad(
            Level(("availableBoosters", """{"HorizontalBomb": true, "VerticalBomb": true, "Dynamite": true, "ColorBomb": true, "Dynamite": false}""")),
            "$.availableBoosters.Dynamite", "duplicate key \"Dynamite\""),
        ["level: a dictionary key must be a member name"] = Bad(
            Level(("availableBoosters", """{"HorizontalBomb": true, "Bomb": true}""")), "$.availableBoosters", "\"Bomb\" is not a member of BoosterType"),
        ["level: a goal as a cell is ignored with a warning, which fails the load"] = Bad(
            Level(("tiles", $$"""[{{Cell("BlockTile", "Block1")}}, {"$type": "{{NS}}Goal"}]""")),
            "$.tiles[1].$type", "warning: \"$type\" Quobbin.Game.Common.Goal is not a LevelTile"),
        ["level: a \"$type\" naming no class fails"] = Bad(
            Level(("tiles", $$"""[{{Cell("BlockTile", "Block1")}}, {"$type": "{{NS}}MagicTile"}]""")), "$.tiles[1].$type", "names no known class"),
        ["level: a cell without \"$type\" fails, LevelTile being a base class"] = Bad(
            Level(("tiles", $$"""[{"type": "Block1"}, {{Cell("BlockTile", "Ball")}}]""")), "$.tiles[0]", "missing \"$type\""),
        ["level: text that is not JSON fails"] = Bad(Level(("limit", "20 20")), "$", "not valid JSON"),
        ["level: the top level must be an object"] = Bad("[1, 2]", "$", "expected a JSON object"),
        ["level: a missing resource fails naming the path"] = new FileCase { Json = null, Reason = "\"Levels/7\" is missing" },

        // Consistency rules of a level.
        ["level: tiles must hold width * height cells"] = Bad(Level(("width", "3")), "$.tiles", "tiles holds 2 cells, but width * height is 3"),
        ["level: a side above 12 fails"] = Bad(Level(("width", "13"), ("tiles", Cells(13))), "$.width", "between 1 and 12, is 13"),
        ["level: a side of 0 fails"] = Bad(Level(("height", "0"), ("tiles", "[]")), "$.height", "between 1 and 12, is 0"),
        ["level: RandomBlock cells need colours"] = Bad(Level(("availableColors", "[]"), ("collectableChance", "100")), "$.availableColors", "has RandomBlock cells"),
        ["level: refill below 100% collectables needs colours"] = Bad(
            Level(("tiles", FixedTiles), ("availableColors", "[]"), ("collectableChance", "99")), "$.availableColors", "refill draws colour blocks"),
        ["level: availableBoosters must name all four boosters"] = Bad(
            Level(("availableBoosters", """{"HorizontalBomb": true, "VerticalBomb": true, "Dynamite": false}""")), "$.availableBoosters", "lacks ColorBomb"),

        ["level: a moves limit of 0 fails"] = Bad(Level(("limit", "0")), "$.limit", "limit must be at least 1 (move), is 0"),
        ["level: a negative time limit fails"] = Bad(Level(("limitType", "\"Time\""), ("limit", "-5")), "$.limit", "limit must be at least 1 (second), is -5"),
        ["level: a 1 x 1 board can never make a move"] = Bad(
            Level(("width", "1"), ("tiles", $"[{Cell("BlockTile", "RandomBlock")}]")), "$.tiles", "no move can ever be made"),
        ["level: stones, holes and balls only can never make a move"] = Bad(
            Level(("width", "3"), ("tiles", $"[{Cell("BlockTile", "Stone")}, {Cell("BlockTile", "Empty")}, {Cell("BlockTile", "Ball")}]")), "$.tiles", "no move can ever be made"),
        ["level: colour cells that never touch can never make a move"] = Bad(
            Level(("width", "3"), ("height", "2"), ("tiles", $"[{Cell("BlockTile", "Block1")}, {Cell("BlockTile", "Stone")}, {Cell("BlockTile", "RandomBlock")}, {Cell("BlockTile", "Empty")}, {Cell("BlockTile", "Block2")}, {Cell("BlockTile", "Stone")}]")),
            "$.tiles", "no move can ever be made"),
        ["level: a pair of colour cells both under ice can never make a move"] = Bad(
            Level(("tiles", $"[{Cell("BlockTile", "Block1", "Ice")}, {Cell("BlockTile", "RandomBlock", "Ice")}]")), "$.tiles", "no move can ever be made"),
        ["level: a pair of colour cells, one under ice, is a board"] = Good(
            Level(("width", "1"), ("height", "2"), ("tiles", $"[{Cell("BlockTile", "Block1", "Ice")}, {Cell("BlockTile", "RandomBlock")}]")),
            (Level l) => Assert.Equal(2, l.tiles.Count)),
        ["level: a lone booster is a move"] = Good(
            Level(("width", "1"), ("tiles", $"[{Cell("BoosterTile", "Dynamite", "Ice")}]")), (Level l) => Assert.IsType<BoosterTile>(Assert.Single(l.tiles))),

        // The configuration file.
        ["configuration: dictionary defaults survive the keys a file leaves out"] = Good(
            Config(("defaultTileScore", "10"), ("boosterNeededMatches", """{"ColorBomb": 9}""")),
            (GameConfiguration c) =>
            {
                // The array runs in enumeration order: HorizontalBomb, VerticalBomb, Dynamite,
                // ColorBomb. The file names only ColorBomb, so 9 comes from the file and 5, 5, 6
                // are defaults. The reader must therefore fill the existing dictionary; a fresh
                // one would lack three keys, and Counts would throw.
                Assert.Equal([5, 5, 6, 9], Counts(c.boosterNeededMatches));
                // The file does not mention this dictionary or the next, so all their entries must
                // be the defaults.
                Assert.Equal([1, 1, 1, 1], Counts(c.ingameBoosterAmount));
                Assert.Equal([100, 100, 100, 100], Counts(c.ingameBoosterCost));
                // The score of 10 was read from the file; the refill cost and the overrides were
                // left out and stay at 0 and empty.
                Assert.Equal((10, 0, 0), (c.defaultTileScore, c.livesRefillCost, c.tileScoreOverrides.Count));
            }),
        ["configuration: overrides are created by their \"$type\""] = Good(
            Config(("tileScoreOverrides", $$"""[{"$type": "{{NS}}BlockScore", "type": "Stone", "score": 40}, {"$type": "{{NS}}BlockerScore", "type": "Ice", "score": 20}, {"$type": "{{NS}}BoosterScore", "type": 3, "score": 80}]""")),
            (GameConfiguration c) => Assert.Equal(
                [(typeof(BlockScore), "Stone: 40"), (typeof(BlockerScore), "Ice: 20"), (typeof(BoosterScore), "ColorBomb: 80")],
                c.tileScoreOverrides.Select(o => (o.GetType(), o.ToString())))),
        ["configuration: an override without \"$type\" fails"] = Bad(
            """{"tileScoreOverrides": [{"type": "Stone", "score": 40}]}""", "$.tileScoreOverrides[0]", "missing \"$type\"", config: true),
        ["configuration: the abstract override class cannot be created"] = Bad(
            $$"""{"tileScoreOverrides": [{"$type": "{{NS}}TileScoreOverride", "score": 40}]}""", "$.tileScoreOverrides[0]", "TileScoreOverride cannot be created", config: true),
        ["configuration: an override's type is of its own enumeration"] = Bad(
            $$"""{"tileScoreOverrides": [{"$type": "{{NS}}BlockScore", "type": "Ice", "score": 40}]}""", "$.tileScoreOverrides[0].type", "\"Ice\" is not a member of BlockType", config: true),
        ["configuration: maxLives 0 fails"] = Bad(Config(("maxLives", "0")), "$.maxLives", "maxLives must be at least 1, is 0", config: true),
        ["configuration: timeToNextLife 0 fails"] = Bad(Config(("timeToNextLife", "0")), "$.timeToNextLife", "timeToNextLife must be at least 1, is 0", config: true),
        ["configuration: a negative timeToNextLife fails"] = Bad(Config(("timeToNextLife", "-900")), "$.timeToNextLife", "at least 1, is -900", config: true),
        ["configuration: a continue of 0 moves fails"] = Bad(Config(("numExtraMoves", "0")), "$.numExtraMoves", "at least 1, is 0", config: true),
        ["configuration: a negative price fails"] = Bad(Config(("extraTimeCost", "-1")), "$.extraTimeCost", "at least 0, is -1", config: true),
        ["configuration: negative starting coins fail"] = Bad(Config(("initialCoins", "-10")), "$.initialCoins", "at least 0, is -10", config: true),
        ["configuration: a negative override score fails at the list"] = Bad(
            Config(("tileScoreOverrides", $$"""[{"$type": "{{NS}}BlockScore", "type": "Stone", "score": 40}, {"$type": "{{NS}}BlockScore", "type": "Ball", "score": -3}]""")),
            "$.tileScoreOverrides", "tileScoreOverrides[1].score must be at least 0, is -3", config: true),
        ["configuration: a piece score that could wrap the total fails"] = Bad(Config(("defaultTileScore", "2000000000")), "$.defaultTileScore", "at most 100000", config: true),
        ["configuration: a booster threshold below a pair fails"] = Bad(
            Config(("boosterNeededMatches", """{"Dynamite": 1}""")), "$.boosterNeededMatches", "boosterNeededMatches.Dynamite must be at least 2, is 1", config: true),
        ["configuration: a purchase of no boosters fails"] = Bad(
            Config(("ingameBoosterAmount", """{"ColorBomb": 0}""")), "$.ingameBoosterAmount", "ingameBoosterAmount.ColorBomb must be at least 1", config: true),
    };

    /// <summary>
    /// Passes names only, since a FileCase with its delegate is no simple value for a theory; the
    /// test looks the row up again.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_loads_or_fails_naming_the_resource_the_place_and_the_reason(string name)
    {
        var c = Table[name];
        var path = c.Config ? CONFIG_PATH : LEVEL_PATH;
        // A null text stands for a missing resource, which is how the row without JSON gets its
        // "is missing" error.
        var texts = new MemoryTextResources { [path] = c.Json };
        // Created for its effect alone: LoadJsonFile receives only a reader and a path, so it
        // finds the texts through the current engine. This must come before Load runs.
        _ = new Engine(new EngineOptions { TextResources = texts, Seed = 1 });
        // A new reader for each case, so that nothing it gathers in one load can reach another.
        var reader = new JsonObjectReader();
        // The type argument must be known at compile time, hence the two calls. As a function it
        // is not run here, so Assert.Throws below can run it and catch the exception.
        object Load() => c.Config ? FileUtils.LoadJsonFile<GameConfiguration>(reader, path) : FileUtils.LoadJsonFile<Level>(reader, path);

        // A check marks a file that must load. Such a case ends here, and an exception from
        // loading fails the test by itself.
        if (c.Check is not null)
        {
            c.Check(Load());
            return;
        }

        // Accepts exactly this exception type, so a raw JSON or cast error that slips through
        // fails the case.
        var e = Assert.Throws<ResourceLoadException>(Load);
        Assert.Equal(path, e.Resource);
        Assert.StartsWith(path + ": ", e.Message, StringComparison.Ordinal);
        // The expected reason is only a part of the text, which lets a row quote the words that
        // matter, such as "between 1 and 12, is 13".
        Assert.Contains(c.Reason!, e.Reason, StringComparison.Ordinal);
        if (c.Json is null)
        {
            // Without a text there is no line, column or JSON path to report.
            Assert.Equal("", e.Location);
        }
        else
        {
            // Line and column are matched as any digits, since changing members moves them, but
            // the JSON path must be exact. A path such as $.tiles[1].$type is full of regex signs,
            // so it has to be escaped; the anchors forbid any other text around it.
            Assert.Matches(@"^line \d+, column \d+ \(" + System.Text.RegularExpressions.Regex.Escape(c.JsonPath!) + @"\)$", e.Location);
        }
    }

    /// <summary>
    /// Takes the kind of file from T, so a row states it just once, through the parameter type of
    /// its lambda. The typed check is wrapped to accept an object, because one table holds cases
    /// for both classes.
    /// </summary>
    private static FileCase Good<T>(string json, Action<T> check) => new()
    {
        Json = json,
        Config = typeof(T) == typeof(GameConfiguration),
        Check = o => check(Assert.IsType<T>(o)),
    };

    /// <summary>
    /// A text alone does not tell which class it is for, so a configuration row must pass config:
    /// true; otherwise it would be loaded as a level from the level path.
    /// </summary>
    private static FileCase Bad(string json, string jsonPath, string reason, bool config = false) =>
        new() { Json = json, JsonPath = jsonPath, Reason = reason, Config = config };

    /// <summary>The base level with members replaced, dropped (null) or, with a "+" prefix, added again.</summary>
    private static string Level(params (string Key, string? Value)[] changes) => Members(BaseLevel, changes);

    /// <summary>The base configuration with members replaced, dropped or added, as for <see cref="Level"/>.</summary>
    private static string Config(params (string Key, string? Value)[] changes) => Members(BaseConfig, changes);

    /// <summary>
    /// Builds the JSON text from a base and its changes, taken in order. ("width", "3") replaces
    /// the value where it stands; ("penalty", null) empties the slot, which is then left out;
    /// ("+width", "2") adds a second width at the end for the duplicate rules; and a key that the
    /// base lacks, such as "comment", is appended.
    /// </summary>
    private static string Members((string Key, string Value)[] baseMembers, (string Key, string? Value)[] changes)
    {
        // Copies the base into a new list, since every row shares the same base array and must not
        // see another's changes. The value becomes nullable here so that a member can be dropped.
        var members = baseMembers.Select(m => (m.Key, Value: (string?)m.Value)).ToList();
        foreach (var (key, value) in changes)
        {
            // Gives the first match or -1. For a key with "+" the result is not used.
            var at = members.FindIndex(m => m.Key == key);
            if (key.StartsWith('+'))
            {
                // The prefix is cut off, so "+note" after "note" yields two members named note,
                // the later one last.
                members.Add((key[1..], value));
            }
            else if (at < 0)
            {
                members.Add((key, value));
            }
            else
            {
                // Keeps the member's position, so the rest of the text stays in the same order.
                members[at] = (key, value);
            }
        }

        return "{\n" + string.Join(",\n", members.Where(m => m.Value is not null).Select(m => $"  \"{m.Key}\": {m.Value}")) + "\n}\n";
    }

    /// <summary>
    /// In this raw string only doubled braces insert a value; single ones are JSON. Class and type
    /// are always written as a string here, so rows that need a number, a missing member or another
    /// order write out their cell by hand.
    /// </summary>
    private static string Cell(string cls, string type, string blocker = "None") =>
        $$"""{"$type": "{{NS}}{{cls}}", "type": "{{type}}", "blockerType": "{{blocker}}"}""";

    /// <summary>
    /// The count must equal width * height of the row, or the cell-count rule could be the one that
    /// fails.
    /// </summary>
    private static string Cells(int count) => "[" + string.Join(", ", Enumerable.Repeat(Cell("BlockTile", "RandomBlock"), count)) + "]";

    /// <summary>
    /// The indexer throws on an absent key, so a comparison through this also requires an entry for
    /// each booster.
    /// </summary>
    private static int[] Counts(Dictionary<BoosterType, int> d) => Enum.GetValues<BoosterType>().Select(b => d[b]).ToArray();

    /// <summary>
    /// One row of the table, in one of two forms: Check is set for a file that must load, or Reason
    /// for one that must fail.
    /// </summary>
    private sealed class FileCase
    {
        /// <summary>
        /// The whole file text, or null for a resource that does not exist.
        /// </summary>
        public string? Json { get; init; }

        /// <summary>
        /// Chooses both the path and the class to load; false means a level.
        /// </summary>
        public bool Config { get; init; }

        /// <summary>
        /// Its presence is what marks the case as one that loads.
        /// </summary>
        public Action<object>? Check { get; init; }

        /// <summary>
        /// Where the error must point, starting at $ for the top of the file; not read when Json is
        /// null.
        /// </summary>
        public string? JsonPath { get; init; }

        /// <summary>
        /// Part of the expected reason, compared with exact case; needed whenever Check is null.
        /// </summary>
        public string? Reason { get; init; }
    }
}
