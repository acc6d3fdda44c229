using Quobbin.Game.Common;

namespace Quobbin.LevelDesigner.Design;

/// <summary>
/// The first ten levels, each introducing one idea on a small board. They draw four colours: with
/// three, a group of seven (a colour bomb) turned up nearly every move and nothing asked for thought.
/// </summary>
internal static class TutorialLevels
{
    public static LevelDraft Build(int id, float goalScale)
    {
        int Scaled(int amount) => Math.Max(1, (int)MathF.Round(amount * goalScale / 10f) * 10);
        switch (id)
        {
            case 1: // groups: tap two or more touching blocks
                {
                    var d = new LevelDraft(id, 6, 6);
                    d.UseColours(0, 1, 2, 3);
                    d.Score(Scaled(400));
                    d.AwardBoosters = false;
                    return d;
                }

            case 2: // bigger groups leave boosters: a ready group of five shows how
                {
                    var d = new LevelDraft(id, 7, 7);
                    d.UseColours(0, 1, 2, 4);
                    foreach (var (x, y) in new[] { (3, 3), (2, 3), (4, 3), (3, 2), (3, 4) })
                    {
                        d.Board.SetBlock(x, y, BlockType.Block4);
                    }

                    d.Score(Scaled(700));
                    d.OfferBoosters(BoosterType.HorizontalBomb, BoosterType.VerticalBomb);
                    return d;
                }

            case 3: // combos: boosters side by side fire together
                {
                    var d = new LevelDraft(id, 7, 7);
                    d.UseColours(1, 2, 3, 5);
                    d.Board.SetBooster(2, 5, BoosterType.HorizontalBomb);
                    d.Board.SetBooster(3, 5, BoosterType.HorizontalBomb);
                    d.Board.SetBooster(2, 2, BoosterType.Dynamite);
                    d.Board.SetBooster(4, 2, BoosterType.Dynamite);
                    d.Board.SetBooster(3, 2, BoosterType.Dynamite);
                    d.Score(Scaled(900));
                    d.OfferBoosters(BoosterType.HorizontalBomb, BoosterType.VerticalBomb, BoosterType.Dynamite);
                    return d;
                }

            case 4: // ice: break it by blasting the blocks under it
                {
                    var d = new LevelDraft(id, 7, 7);
                    d.UseColours(0, 2, 4, 5);
                    BoardPatterns.LayIce(d.Board, 0, 2);
                    d.BreakIce(d.Board.IceCount);
                    d.OfferBoosters(BoosterType.HorizontalBomb, BoosterType.VerticalBomb);
                    return d;
                }

            case 5: // stones and balls go when a neighbour is blasted
                {
                    // The stones sit off the corners, where groups can reach them from three sides.
                    var d = new LevelDraft(id, 7, 8);
                    d.UseColours(0, 1, 3, 4);
                    foreach (var x in new[] { 1, 3, 5 })
                    {
                        d.Board.SetBlock(x, 7, BlockType.Stone);
                    }

                    // Three balls at least, more when the goal scale asks for a longer level.
                    (int X, int Y)[] balls = [(1, 2), (5, 2), (3, 4), (0, 1), (6, 1), (2, 0), (4, 0), (3, 1)];
                    var count = Math.Clamp((int)MathF.Round(3 * goalScale), 3, balls.Length);
                    foreach (var (x, y) in balls.Take(count))
                    {
                        d.Board.SetBlock(x, y, BlockType.Ball);
                    }

                    d.Collect(BlockType.Stone, 3);
                    d.Collect(BlockType.Ball, count);
                    d.OfferBoosters(BoosterType.HorizontalBomb, BoosterType.VerticalBomb);
                    return d;
                }

            case 6: // collectables: bring them down to the bottom
                {
                    var d = new LevelDraft(id, 7, 7);
                    d.UseColours(0, 1, 3, 5);
                    foreach (var x in new[] { 1, 3, 5 })
                    {
                        d.Board.SetBlock(x, 3, BlockType.Collectable);
                    }

                    // A column bomb under the middle one shows the quick way down; the others take groups.
                    d.Board.SetBooster(3, 6, BoosterType.VerticalBomb);
                    d.Collect(BlockType.Collectable, 3);
                    d.OfferBoosters(BoosterType.VerticalBomb, BoosterType.Dynamite);
                    return d;
                }

            case 7: // a time limit instead of moves
                {
                    var d = new LevelDraft(id, 7, 7);
                    d.UseColours(0, 1, 2, 3);
                    d.LimitType = LimitType.Time;
                    d.Score(Scaled(600));
                    d.AwardedBooster = BoosterType.VerticalBomb;
                    d.OfferBoosters(BoosterType.HorizontalBomb, BoosterType.VerticalBomb);
                    return d;
                }

            case 8: // colour goals
                {
                    var d = new LevelDraft(id, 7, 8);
                    d.UseColours(0, 1, 2, 4);
                    d.Collect(BlockType.Block1, Math.Max(8, (int)MathF.Round(20 * goalScale)));
                    d.Collect(BlockType.Block3, Math.Max(8, (int)MathF.Round(15 * goalScale)));
                    d.OfferBoosters(BoosterType.HorizontalBomb, BoosterType.VerticalBomb, BoosterType.Dynamite);
                    return d;
                }

            case 9: // boards with holes
                {
                    var d = new LevelDraft(id, 8, 8);
                    d.UseColours(1, 2, 3, 5);
                    BoardPatterns.CutShape(d.Board, 2);
                    BoardPatterns.CutShape(d.Board, 3);
                    d.Score(Scaled(800));
                    d.AwardedBooster = BoosterType.Dynamite;
                    d.OfferBoosters(BoosterType.HorizontalBomb, BoosterType.VerticalBomb, BoosterType.Dynamite);
                    return d;
                }

            default: // taps on a lone block now cost a move; the ideas come together
                {
                    var d = new LevelDraft(id, 8, 8);
                    d.UseColours(0, 2, 3, 4);
                    d.Penalty = 1;
                    BoardPatterns.LayIce(d.Board, 3, 2);
                    d.BreakIce(d.Board.IceCount);
                    d.Collect(BlockType.Block5, Math.Max(8, (int)MathF.Round(15 * goalScale)));
                    d.OfferBoosters([.. StockBoosters.Types]);
                    return d;
                }
        }
    }
}
