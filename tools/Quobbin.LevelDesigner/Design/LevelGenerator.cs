using Quobbin.Game.Common;
using Quobbin.Platform;

namespace Quobbin.LevelDesigner.Design;

/// <summary>What a level after the tutorial is mainly about.</summary>
internal enum Theme
{
    Score,
    Colours,
    Ice,
    Obstacles,
    Collectables,
    Mixed,
}

/// <summary>
/// Builds a level from its number and its record: the tutorial's own levels first, then boards
/// drawn from the record's seed whose size, colours, shape, blockers and goals follow the plan.
/// Goal amounts are sized for the plan's number of moves and scaled by the record's factor.
/// </summary>
internal static class LevelGenerator
{
    private static readonly Theme[] Themes = Enum.GetValues<Theme>();

    public static Level Generate(LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var draft = Draft(record);
        var limit = record.Limit > 0 ? record.Limit : PlannedLimit(record.Id, draft.LimitType);
        var (s1, s2, s3) = record.Score1 > 0 ? (record.Score1, record.Score2, record.Score3) : PlaceholderStars(draft);
        return draft.ToLevel(limit, s1, s2, s3);
    }

    public static LevelDraft Draft(LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.Id <= DifficultyPlan.TUTORIAL_LEVELS
            ? TutorialLevels.Build(record.Id, record.GoalScale)
            : Build(record.Id, new RandomSource(record.Seed, 5), record.GoalScale);
    }

    /// <summary>A first limit before the simulation has measured the level: the plan's moves, or about a second a move.</summary>
    public static int PlannedLimit(int id, LimitType type)
    {
        var moves = DifficultyPlan.PlannedMoves(id) + 4;
        return type == LimitType.Time ? moves * 2 : moves;
    }

    private static LevelDraft Build(int id, RandomSource rng, float goalScale)
    {
        var difficulty = DifficultyPlan.Difficulty(id);
        var (width, height) = PickSize(id, rng);
        var draft = new LevelDraft(id, width, height);
        PickColours(draft, rng, difficulty);
        BoardPatterns.CutShape(draft.Board, id < 20 && rng.Value < 0.5f ? 0 : rng.Range(0, BoardPatterns.SHAPE_COUNT));

        var theme = Themes[(id + rng.Range(0, 3)) % Themes.Length];
        var moves = DifficultyPlan.PlannedMoves(id) * goalScale;
        var goalSets = theme == Theme.Mixed ? 2 + (rng.Value < difficulty * 0.6f ? 1 : 0) : 1;
        var used = new HashSet<Theme>();
        for (var i = 0; i < goalSets; i++)
        {
            var t = theme == Theme.Mixed ? Themes[rng.Range(0, Themes.Length - 1)] : theme;
            if (used.Add(t))
            {
                AddGoal(draft, rng, t, moves / goalSets * 1.4f, difficulty, goalScale);
            }
        }

        // Harder levels sometimes add a score goal on top, so that a lucky booster alone does not carry them.
        if (theme != Theme.Score && !used.Contains(Theme.Score) && rng.Value < 0.25f)
        {
            AddGoal(draft, rng, Theme.Score, moves * 0.8f, difficulty, goalScale);
        }

        // A board whose goals are all fixed counts (the ice, stones or collectables it has) gets a
        // colour goal when the plan wants it to last longer than those alone would.
        if (goalScale > 1.5f && !draft.Goals.Exists(g => g is ReachScoreGoal or CollectBlockGoal { blockType: <= BlockType.Block6 }))
        {
            AddGoal(draft, rng, Theme.Colours, moves * 0.6f, difficulty, 1f);
        }

        BoardPatterns.CapIce(draft.Board, rng, 0.45f);
        if (rng.Value < 0.12f + (0.1f * difficulty))
        {
            BoardPatterns.PlaceBoosters(draft.Board, rng, rng.Range(1, 3), pair: rng.Value < 0.5f);
        }

        GoalFitter.FitToBoard(draft);

        draft.LimitType = id % 9 == 3 || rng.Value < 0.06f ? LimitType.Time : LimitType.Moves;
        draft.Penalty = PickPenalty(draft.LimitType, rng, difficulty);
        PickBonusAndButtons(draft, rng, id);
        return draft;
    }

    private static (int Width, int Height) PickSize(int id, RandomSource rng)
    {
        if (id < 20)
        {
            var side = rng.Range(6, 9);
            return (side, side + rng.Range(0, 2));
        }

        var w = rng.Value < 0.2f ? 9 : rng.Range(5, 9);
        var h = Math.Clamp(w + rng.Range(-1, 3), 6, 10);
        return (w, h);
    }

    private static void PickColours(LevelDraft draft, RandomSource rng, float difficulty)
    {
        var cells = draft.Board.Width * draft.Board.Height;
        // Four colours at least where the board has room: three hand out a colour bomb nearly every move.
        var count = 4 + (rng.Value < difficulty * 0.7f ? 1 : 0) + (difficulty > 0.45f && cells >= 64 && rng.Value < 0.45f ? 1 : 0);

        // Few cells and many colours leave hardly any groups: small boards keep to three or four.
        count = Math.Min(count, cells < 36 ? 3 : cells < 50 ? 4 : cells < 64 ? 5 : 6);

        var all = new List<int> { 0, 1, 2, 3, 4, 5 };
        for (var i = 0; i < count; i++)
        {
            var pick = rng.Range(0, all.Count);
            draft.UseColours(all[pick]);
            all.RemoveAt(pick);
        }

        // Now and then a colour is listed twice: it comes up twice as often, which makes its groups bigger.
        if (count >= 5 && rng.Value < 0.15f)
        {
            draft.Colours.Add(draft.Colours[0]);
        }
    }

    private static void AddGoal(LevelDraft d, RandomSource rng, Theme theme, float moves, float difficulty, float scale)
    {
        var b = d.Board;
        var distinct = d.Colours.Distinct().Count();
        switch (theme)
        {
            case Theme.Score:
                d.Score(RoundTo(moves * (50f + (12f * (6 - distinct))), 50));
                break;
            case Theme.Colours:
                {
                    var colours = 1 + (rng.Value < 0.35f + difficulty * 0.3f ? 1 : 0);
                    var perMove = 4.2f - (0.35f * (distinct - 3));
                    foreach (var c in d.Colours.Distinct().OrderBy(_ => rng.NextUInt()).Take(colours))
                    {
                        var most = b.Width * b.Height * 3 / distinct / colours;
                        d.Collect((BlockType)(int)c, Math.Clamp((int)MathF.Round(moves * perMove / colours), 6, Math.Max(6, most)));
                    }

                    break;
                }

            case Theme.Ice:
                BoardPatterns.LayIce(b, rng.Range(0, BoardPatterns.ICE_PATTERN_COUNT), 2 + (rng.Value < difficulty ? 1 : 0));
                if (scale > 1.3f)
                {
                    BoardPatterns.LayIce(b, rng.Range(0, BoardPatterns.ICE_PATTERN_COUNT), 3);
                }

                if (scale < 0.9f)
                {
                    BoardPatterns.ThinIce(b, rng, scale);
                }

                if (b.IceCount == 0)
                {
                    BoardPatterns.LayIce(b, 0, 1);
                }

                d.BreakIce(b.IceCount);
                break;
            case Theme.Obstacles:
                {
                    var stones = rng.Value < 0.7f ? (int)MathF.Round((2 + rng.Range(0, 3)) * scale) : 0;
                    var balls = stones == 0 || rng.Value < 0.5f ? (int)MathF.Round((2 + rng.Range(0, 4)) * scale) : 0;
                    BoardPatterns.PlaceStones(b, rng, stones, wall: rng.Value < difficulty * 0.5f);
                    BoardPatterns.PlaceBalls(b, rng, balls);
                    if (b.CountBlocks(BlockType.Stone) > 0)
                    {
                        d.Collect(BlockType.Stone, b.CountBlocks(BlockType.Stone));
                    }

                    if (b.CountBlocks(BlockType.Ball) > 0 || b.CountBlocks(BlockType.Stone) == 0)
                    {
                        BoardPatterns.PlaceBalls(b, rng, Math.Max(2, balls));
                        d.Collect(BlockType.Ball, b.CountBlocks(BlockType.Ball));
                    }

                    break;
                }

            case Theme.Collectables:
                {
                    BoardPatterns.PlaceCollectables(b, rng, Math.Clamp((int)MathF.Round((2 + rng.Range(0, 3)) * scale), 1, 8));
                    var placed = b.CountBlocks(BlockType.Collectable);
                    d.CollectableChance = rng.Value < 0.6f ? rng.Range(2, 7) : 0;
                    var extra = d.CollectableChance > 0 ? (int)MathF.Round(moves * d.CollectableChance / 100f * 3f) : 0;
                    if (placed + extra > 0)
                    {
                        d.Collect(BlockType.Collectable, placed + extra);
                    }
                    else
                    {
                        d.Score(RoundTo(moves * 50f, 50));
                    }

                    break;
                }

            default:
                d.Score(RoundTo(moves * 50f, 50));
                break;
        }
    }

    private static int PickPenalty(LimitType type, RandomSource rng, float difficulty)
    {
        if (type == LimitType.Time)
        {
            return 2 + rng.Range(0, 4);
        }

        var r = rng.Value;
        return r < 0.15f ? 0 : r < 0.75f - (difficulty * 0.3f) ? 1 : r < 0.95f ? 2 : 3;
    }

    private static void PickBonusAndButtons(LevelDraft d, RandomSource rng, int id)
    {
        d.AwardBoosters = rng.Value < 0.8f;
        d.AwardedBooster = rng.Value switch
        {
            < 0.3f => BoosterType.HorizontalBomb,
            < 0.6f => BoosterType.VerticalBomb,
            < 0.85f => BoosterType.Dynamite,
            _ => BoosterType.ColorBomb,
        };

        // The in-game booster sets: mostly all four, sometimes a smaller choice that shapes the level.
        BoosterType[][] sets =
        [
            [.. StockBoosters.Types],
            [.. StockBoosters.Types],
            [BoosterType.HorizontalBomb, BoosterType.VerticalBomb],
            [BoosterType.HorizontalBomb, BoosterType.VerticalBomb, BoosterType.Dynamite],
            [BoosterType.Dynamite, BoosterType.ColorBomb],
            [BoosterType.VerticalBomb, BoosterType.ColorBomb],
            [],
        ];
        d.OfferBoosters(sets[id < 30 ? rng.Range(2, 4) : rng.Range(0, sets.Length)]);
    }

    /// <summary>Rough stars until the simulation has measured the level.</summary>
    private static (int, int, int) PlaceholderStars(LevelDraft d)
    {
        var basis = d.Goals.OfType<ReachScoreGoal>().Select(g => g.score).DefaultIfEmpty(500).Max();
        return (basis, RoundTo(basis * 1.5f, 50), RoundTo(basis * 2f, 50));
    }

    private static int RoundTo(float value, int step) => Math.Max(step, (int)MathF.Round(value / step) * step);
}
