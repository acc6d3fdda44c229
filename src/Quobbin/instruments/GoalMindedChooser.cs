using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// How the bots choose a tap, reading the goals the way a player does. Every unfinished goal
/// makes its pieces worth more: the goal colour, iced cells in the group (the game breaks ice
/// under every group member), balls and stones beside it, and the cells below a collectable,
/// which bring it down. Big groups earn a bonus for the booster they leave; boosters are free
/// points and clear the way. It never picks a lone block. Ties are broken by the random stream
/// it is given, so that its draws never shift the board's.
/// </summary>
public sealed class GoalMindedChooser
{
    private readonly RandomSource random;
    private readonly GroupFinder groups = new();

    public GoalMindedChooser(RandomSource random) => this.random = random ?? throw new ArgumentNullException(nameof(random));

    /// <summary>The board of the last choice.</summary>
    private GameScene Scene { get; set; } = null!;

    /// <summary>The cell to tap: the best-valued group or booster, ties broken at random.</summary>
    public int? ChooseCell(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        var want = GoalNeeds.Of(Scene);
        groups.Reset(Scene);
        int? best = null;
        var bestValue = 0f;
        var cells = Scene.level.width * Scene.level.height;
        for (var idx = 0; idx < cells; idx++)
        {
            var target = idx;
            float value;
            switch (Scene.tileEntities[idx])
            {
                case Booster booster when Scene.blockers[idx] is null:
                    // Boosters are free points and clear the way: a booster left lying blocks a collectable above it for good.
                    value = 10f + (booster.type == BoosterType.ColorBomb ? 4f : 0f) + (want.Ice ? 2f : 0f)
                        + (want.Collectables && CollectableAbove(idx % Scene.level.width, idx / Scene.level.width) ? 10f : 0f);
                    break;
                case Block { IsColorBlock: true } block when !groups.Seen(idx):
                    var group = groups.Collect(idx, block.type);
                    if (group.Count < 2 || !groups.HasFreeMember)
                    {
                        continue;
                    }

                    value = Value(group, block.type, want);
                    target = groups.FreeMember;
                    break;
                default:
                    continue;
            }

            value += random.Range(0f, 0.5f);
            if (value > bestValue)
            {
                bestValue = value;
                best = target;
            }
        }

        return best;
    }

    private float Value(List<int> group, BlockType colour, GoalNeeds want)
    {
        var width = Scene.level.width;
        var value = (float)group.Count;
        if (want.Colours.Contains(colour))
        {
            value += 2.5f * group.Count;
        }

        if (group.Count >= 5)
        {
            value += 3f + (group.Count >= 7 ? 3f : 0f);
        }

        foreach (var idx in group)
        {
            var (x, y) = (idx % width, idx / width);
            if (Scene.blockers[idx] is not null)
            {
                value += want.Ice ? 4f : 1f;
            }

            value += Obstacle(x - 1, y, want) + Obstacle(x + 1, y, want) + Obstacle(x, y - 1, want) + Obstacle(x, y + 1, want);
            if (want.Collectables && CollectableAbove(x, y))
            {
                value += 2f;
            }
        }

        return value;
    }

    private float Obstacle(int x, int y, GoalNeeds want)
    {
        if (x < 0 || y < 0 || x >= Scene.level.width || y >= Scene.level.height)
        {
            return 0f;
        }

        return Scene.tileEntities[x + (y * Scene.level.width)] is Block { type: BlockType.Ball or BlockType.Stone } b
            ? (want.Obstacles.Contains(b.type) ? 4f : 1f)
            : 0f;
    }

    private bool CollectableAbove(int x, int y)
    {
        for (var yy = y - 1; yy >= 0; yy--)
        {
            if (Scene.tileEntities[x + (yy * Scene.level.width)] is Block { type: BlockType.Collectable })
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>What the level's unfinished goals still ask for.</summary>
internal readonly record struct GoalNeeds(HashSet<BlockType> Colours, HashSet<BlockType> Obstacles, bool Ice, bool Collectables)
{
    public static GoalNeeds Of(GameScene scene)
    {
        var colours = new HashSet<BlockType>();
        var obstacles = new HashSet<BlockType>();
        var ice = false;
        var collectables = false;
        foreach (var goal in scene.level.goals)
        {
            if (goal.IsComplete(scene.gameState))
            {
                continue;
            }

            switch (goal)
            {
                case CollectBlockGoal { blockType: BlockType.Collectable }:
                    collectables = true;
                    break;
                case CollectBlockGoal { blockType: BlockType.Ball or BlockType.Stone } g:
                    obstacles.Add(g.blockType);
                    break;
                case CollectBlockGoal g:
                    colours.Add(g.blockType);
                    break;
                case CollectBlockerGoal:
                    ice = true;
                    break;
            }
        }

        return new GoalNeeds(colours, obstacles, ice, collectables);
    }
}

/// <summary>Groups of one colour as the game's flood fill finds them: iced pieces join, and the group can be tapped from any free member.</summary>
internal sealed class GroupFinder
{
    private readonly Stack<int> stack = new();
    private readonly List<int> group = new();
    private bool[] seen = [];
    private GameScene? scene;

    public bool HasFreeMember => FreeMember >= 0;

    /// <summary>A member of the last group without ice, or -1.</summary>
    public int FreeMember { get; private set; } = -1;

    public void Reset(GameScene board)
    {
        scene = board;
        var cells = board.level.width * board.level.height;
        if (seen.Length != cells)
        {
            seen = new bool[cells];
        }

        Array.Clear(seen);
    }

    public bool Seen(int idx) => seen[idx];

    public List<int> Collect(int start, BlockType colour)
    {
        var s = scene ?? throw new InvalidOperationException("Reset first");
        var (width, height) = (s.level.width, s.level.height);
        group.Clear();
        stack.Clear();
        stack.Push(start);
        seen[start] = true;
        FreeMember = -1;
        while (stack.Count > 0)
        {
            var idx = stack.Pop();
            group.Add(idx);
            if (FreeMember < 0 && s.blockers[idx] is null)
            {
                FreeMember = idx;
            }

            var (x, y) = (idx % width, idx / width);
            Visit(x, y - 1);
            Visit(x, y + 1);
            Visit(x - 1, y);
            Visit(x + 1, y);
        }

        return group;

        void Visit(int x, int y)
        {
            if (x < 0 || y < 0 || x >= width || y >= height)
            {
                return;
            }

            var idx = x + (y * width);
            if (!seen[idx] && s.tileEntities[idx] is Block b && b.type == colour)
            {
                seen[idx] = true;
                stack.Push(idx);
            }
        }
    }
}
