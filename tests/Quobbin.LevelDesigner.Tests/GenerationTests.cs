using Quobbin.LevelDesigner.Design;
using Xunit;

namespace Quobbin.LevelDesigner.Tests;

/// <summary>Levels come out of their recorded inputs byte for byte, and the shipped files are exactly what the book makes.</summary>
public class GenerationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(47)]
    [InlineData(188)]
    [InlineData(300)]
    public void The_same_record_always_writes_the_same_bytes(int id)
    {
        var record = DesignBook.Load(Checkout.Book)[id];

        var first = LevelJsonWriter.Write(LevelGenerator.Generate(record));
        var second = LevelJsonWriter.Write(LevelGenerator.Generate(record with { }));

        Assert.Equal(first, second);
    }

    [Fact]
    public void Another_seed_draws_another_board()
    {
        var record = LevelRecord.Fresh(120);

        var a = LevelJsonWriter.Write(LevelGenerator.Generate(record));
        var b = LevelJsonWriter.Write(LevelGenerator.Generate(record with { Seed = record.Seed + 1 }));

        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Every_shipped_level_is_what_the_book_generates()
    {
        // A hand edit of a level file, or a generator that is not deterministic, shows up here:
        // regenerate the levels and tune or calibrate again instead.
        var book = DesignBook.Load(Checkout.Book);
        using var scratch = new ScratchResources();

        LevelFiles.Write(scratch.Root, book, Enumerable.Range(1, DifficultyPlan.LEVEL_COUNT));

        var differing = Enumerable.Range(1, DifficultyPlan.LEVEL_COUNT)
            .Where(id => File.ReadAllText(scratch.LevelPath(id)) != File.ReadAllText(LevelFiles.PathOf(Checkout.Resources, id)))
            .ToList();
        Assert.Empty(differing);
    }

    [Fact]
    public void The_book_round_trips_through_its_file()
    {
        var book = new DesignBook();
        book[3] = new LevelRecord(3, 99, 1.25f, 31, 500, 900, 1400);
        book[1] = LevelRecord.Fresh(1);
        var path = Path.GetTempFileName();
        try
        {
            book.Save(path);
            var text = File.ReadAllText(path);
            var again = DesignBook.Load(path);
            again.Save(path);

            Assert.Equal(text, File.ReadAllText(path));
            Assert.Equal(book[3], again[3]);
            Assert.Equal([1, 3], again.Records.Select(r => r.Id));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
