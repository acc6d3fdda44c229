/*
 * Checks how a column closes up after cells are vacated, how the falls move over time, and what
 * refills are made of. The column tests clear cells, call ApplyGravity once and read the new order
 * from tileEntities straight away, since the cells are reassigned at once while the pieces travel
 * afterwards. Only advancing the host moves them, so start positions have to be read before that.
 * Pieces are pooled, so the same object can come back in another role, which the tests allow for
 * or provoke.
 */
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Xunit;

namespace Quobbin.Tests.Game.Scenes;

public class GravityTests
{
    /// <summary>
    /// One column, top to bottom; the rows made vacant; what each row holds after one pass: "rN"
    /// the piece that was in row N, "newK" a refill that starts K cell pitches above the top cell,
    /// "." the hole, "S" the stone, "_" vacant.
    /// </summary>
    public static TheoryData<string, int[], string> Columns => new()
    {
        { "1 2 3 1 2", [2], "new1 r0 r1 r3 r4" },
        { "1 2 3 1 2", [0, 1, 2], "new3 new2 new1 r3 r4" },
        { "1 2 3 S 1 2 3 1 2", [6], "r0 r1 r2 S _ r4 r5 r7 r8" },
        { "1 2 3 S 1 2 3 1 2", [1, 6], "new1 r0 r2 S _ r4 r5 r7 r8" },
        { "1 2 3 1 2 . 3 1", [6], "new1 r0 r1 r2 r3 . r4 r7" },
        { ". 1 2", [2], ". new1 r1" },
        { "B C 1 1", [2], "new1 r0 r1 r3" },
    };

    /// <summary>
    /// With rows 1 and 6 cleared around a stone in row 3, r0 drops to row 1 and a refill enters
    /// above it. Below the stone r4 and r5 move down one, and row 4 stays vacant because no refill
    /// passes the stone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Columns))]
    public void Pieces_drop_through_holes_to_the_next_stone_and_refills_start_stacked_above_the_board(string column, int[] vacate, string expected)
    {
        var world = new GameWorld();
        // Each symbol becomes a row of its own, so the board is one cell wide and a cell's index
        // equals its row.
        world.AddLevel(1, GameWorld.Level(1, column.Split(' ')));
        var scene = world.StartLevel(1);
        // A copy is needed, because ApplyGravity rearranges the scene's own list.
        var original = scene.tileEntities.ToList();
        foreach (var row in vacate)
        {
            scene.ClearCell(row);
        }

        scene.ApplyGravity();

        var pitch = scene.blockHeight + scene.verticalSpacing;
        var top = scene.tilePositions[0].Y;
        // A piece counts as "rN" only if its old row was not vacated: a cleared piece may come
        // back from the pool as a refill, and identity alone would mistake it for a survivor.
        // Refills are still at their start height here, so their distance above the top cell,
        // divided by the pitch, gives K.
        var actual = scene.tileEntities.Select((piece, row) => piece switch
        {
            null => "_",
            _ when original.IndexOf(piece) is var from and >= 0 && !vacate.Contains(from) => Board.Kind(piece) is "." or "S" ? Board.Kind(piece) : "r" + from,
            _ => "new" + MathF.Round((piece.transform.position.Y - top) / pitch),
        });
        Assert.Equal(expected, string.Join(" ", actual));

        // Above the first stone every piece draws by its new row.
        var firstStone = scene.tileEntities.FindIndex(GameScene.IsStoneBlock);
        // Draw order falls from top to bottom: in a column of five, row 0 draws at 5 and row 4 at
        // 1.
        for (var row = 0; row < (firstStone < 0 ? scene.level.height : firstStone); row++)
        {
            Assert.Equal(scene.level.height - row, scene.tileEntities[row]?.GetComponent<SpriteRenderer>()!.sortingOrder ?? scene.level.height - row);
        }

        // Every fall takes blockFallSpeed, with weight: slow at first, then squash on landing.
        var moved = scene.tileEntities.Select((piece, row) => (piece, row)).Where(p => p.piece is not null && original.IndexOf(p.piece) != p.row).ToList();
        // Refills are among the moved pieces too, since IndexOf gives -1 for a piece that was not
        // on the board before.
        var starts = moved.ToDictionary(p => p.piece!, p => p.piece!.transform.position.Y);
        world.Host.Advance(scene.blockFallSpeed / 2f);
        foreach (var (piece, row) in moved)
        {
            var covered = (starts[piece!] - piece!.transform.position.Y) / (starts[piece] - scene.tilePositions[row].Y);
            // Halfway through the time a steady fall would have covered 0.5 of the way; the upper
            // bound of 0.4 demands a slow start.
            Assert.InRange(covered, 0.05f, 0.4f);
        }

        // The extra sixtieth of a second carries the clock past the end of the fall, so rounding
        // cannot leave it unfinished.
        world.Host.Advance((scene.blockFallSpeed / 2f) + (1f / 60f));
        foreach (var (piece, row) in moved)
        {
            Assert.Equal(scene.tilePositions[row].Y, piece!.transform.position.Y, 4);
            Assert.Equal("Falling", piece.GetComponent<Animator>()!.LastTrigger);
        }
    }

    /// <summary>
    /// The bomb falls from row 0 towards row 1, is destroyed on the way and is then placed in row
    /// 0. If its old fall were still running, it would drag the bomb down to row 1.
    /// </summary>
    [Fact]
    public void A_piece_destroyed_while_falling_stays_where_it_is_put_when_handed_out_again()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["H", "1", "2"]));
        var scene = world.StartLevel(1);
        scene.ClearCell(1);
        scene.ApplyGravity();
        var bomb = scene.tileEntities[1]!;
        world.Host.Step(3);

        scene.DestroyTileEntity(bomb, 1, false);
        // The refill that took row 0 has to go before the booster can be put there.
        scene.ClearCell(0);
        scene.CreateBooster(BoosterType.HorizontalBomb, 0);
        world.Host.Advance(scene.blockFallSpeed);

        // This proves the pool handed out the same object; with a different one, the position
        // check would say nothing about the old fall.
        Assert.Same(bomb, scene.tileEntities[0]);
        Assert.Equal(scene.tilePositions[0].Y, bomb.transform.position.Y, 4);
    }

    /// <summary>
    /// A chance of 5 should give about 50 in 1000 draws, with a standard deviation near 7, so 30 to
    /// 75 leaves ample room. Chances of 0 and 100 must hold exactly.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 30, 75)]
    [InlineData(100, 1000, 1000)]
    public void Refills_are_collectables_with_the_levels_chance(int chance, int min, int max)
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2"], collectableChance: chance));
        var scene = world.StartLevel(1);

        var collectables = 0;
        for (var i = 0; i < 1000; i++)
        {
            var piece = scene.CreateNewBlock()!;
            Assert.Contains(Board.Kind(piece), new[] { "1", "2", "3", "C" });
            collectables += piece is Block { type: BlockType.Collectable } ? 1 : 0;
            // The piece goes back only after its type has been counted, and the pool can then
            // serve all the draws with few objects.
            piece.GetComponent<PooledObject>()!.Return();
        }

        Assert.InRange(collectables, min, max);
    }
}
