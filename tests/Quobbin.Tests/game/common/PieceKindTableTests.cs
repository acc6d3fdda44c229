/*
 * Walks the rules' table of piece kinds and checks each row against what the game has for it: enum
 * names, pools, sprites, bursts, goal pictures and sounds. Kinds() feeds the ids to three
 * theories, each of which looks its row up again with Piece.Kind. Every_level_file_value_has_a_row
 * goes the other way, from the enums to the table, so a gap on either side shows. The last test
 * fires each booster on a live board, where sounds must be registered before the first one goes
 * off.
 */
using Quobbin.Art;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;
using Quobbin.Rules;
using Xunit;

namespace Quobbin.Tests.Game.Common;

/// <summary>
/// Every kind of the rules' table is served by the game: a level-file name, a pool of pieces made
/// from a template of its own, a picture, a burst, a sound where it needs one. A kind added to the
/// table without one of them fails here instead of in play.
/// </summary>
public class PieceKindTableTests
{
    public static TheoryData<byte> Kinds()
    {
        // Ids are passed instead of the rows themselves, so each case is a plain value that xUnit
        // can list and run on its own.
        var data = new TheoryData<byte>();
        foreach (var kind in Piece.Kinds)
        {
            data.Add(kind.Id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_is_named_as_its_level_file_value(byte id)
    {
        var kind = Piece.Kind(id)!;
        // A block's id is its BlockType value, but a booster's id must first be turned into a
        // BoosterType by BoosterKind. Having a blast is what goes with being a booster, so it is
        // checked in both branches.
        if (kind.IsBooster)
        {
            Assert.Equal(Piece.BoosterKind(id), (int)Enum.Parse<BoosterType>(kind.Name));
            Assert.NotEqual(Blast.None, kind.Blast);
        }
        else
        {
            Assert.Equal(id, (int)Enum.Parse<BlockType>(kind.Name));
            Assert.Equal(Blast.None, kind.Blast);
        }
    }

    [Fact]
    public void Every_level_file_value_has_a_row()
    {
        // RandomBlock stands for a choice still to be made and has no row of its own, which the
        // null checks at the end confirm. A missing row yields a null name and fails the
        // comparison.
        foreach (var type in Enum.GetValues<BlockType>().Where(t => t != BlockType.RandomBlock))
        {
            Assert.Equal(type.ToString(), Piece.Kind((byte)type)?.Name);
        }

        foreach (var type in Enum.GetValues<BoosterType>())
        {
            Assert.Equal(type.ToString(), Piece.Kind(Piece.Booster((int)type))?.Name);
        }

        Assert.Null(Piece.Kind(Piece.RandomColour));
        Assert.Null(Piece.Kind(Piece.Vacant));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_has_a_pool_of_its_own_pieces_with_its_picture(byte id)
    {
        var kind = Piece.Kind(id)!;
        var pools = StartedScene().gamePools!;

        var piece = pools.PiecePool(id)!.GetObject();
        var entity = piece.GetComponent<TileEntity>()!;
        // PieceOf leads from the pooled entity back to an id, so a pool filled from another kind's
        // template is caught here.
        Assert.Equal(id, GameScene.PieceOf(entity));
        Assert.Contains(kind.Name, piece.name, StringComparison.Ordinal);
        Assert.Same(GameArt.PieceOf(id), piece.GetComponent<SpriteRenderer>()!.sprite);
        // Compares two truths, so it fails for a tappable kind without the tag and equally for a
        // tagged kind that is not tappable.
        Assert.Equal((kind.Traits & PieceTraits.Tappable) != 0, piece.tag == Templates.PieceTemplates.TAP_TAG);
        // The blast decides the entity class. A Line kind with Vertical false, for instance, must
        // be a Bomb whose direction is Horizontal; a kind without a blast ends in the last arm and
        // must be a Block.
        Assert.True(kind.Blast switch
        {
            Blast.Line => entity is Bomb bomb && bomb.direction == (kind.Vertical ? Bomb.Direction.Vertical : Bomb.Direction.Horizontal),
            Blast.Square => entity is Dynamite,
            Blast.Colour => entity is ColorBomb,
            _ => entity is Block,
        }, $"{kind.Name} is a {entity.GetType().Name}");
        if (kind.IsBooster)
        {
            // Both lookups must give the very same pool, or pieces taken through one would be
            // unknown to the other.
            Assert.Same(pools.PiecePool(id), pools.GetBoosterPool((BoosterType)Piece.BoosterKind(id)));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_that_goes_has_a_burst_and_a_booster_its_sound(byte id)
    {
        var kind = Piece.Kind(id)!;
        var pools = StartedScene().gamePools!;

        // Only a hole never goes: every other kind breaks, is collected or fires.
        Assert.Equal(kind.Traits != PieceTraits.None, pools.BurstPool(id) is not null);
        // A sound is optional for blocks and required for boosters; whichever kind has one, it
        // must also be listed in GameSounds.
        var sound = Sounds.Of(id);
        if (kind.IsBooster)
        {
            Assert.NotNull(sound);
        }

        if (sound is not null)
        {
            Assert.Contains(sound, Sounds.GameSounds);
        }

        if (!kind.IsBooster && (kind.Traits & PieceTraits.Counted) != 0)
        {
            Assert.NotNull(GameArt.Goal((BlockType)id));
        }
    }

    [Fact]
    public void A_booster_of_every_kind_fires_on_the_board_with_its_sound()
    {
        var world = new GameWorld();
        // A checkerboard of two colours, so no two neighbours match; cell (1, 1) lies inside the
        // border.
        world.AddLevel(1, GameWorld.Level(1, ["1 2 1 2", "2 1 2 1", "1 2 1 2", "2 1 2 1"], colours: "\"ColorBlock1\", \"ColorBlock2\""));
        var scene = world.Play(1);
        world.RegisterSounds(Piece.Kinds.Where(k => k.IsBooster).Select(k => Sounds.Of(k.Id)!.name).ToArray());
        foreach (var kind in Piece.Kinds.Where(k => k.IsBooster))
        {
            scene.ClearCell(scene.ToIndex(1, 1));
            scene.CreateBooster((BoosterType)Piece.BoosterKind(kind.Id), scene.ToIndex(1, 1));
            var booster = (Booster)scene.tileEntities[scene.ToIndex(1, 1)]!;
            // SoundsPlayed keeps growing over the loop, so the count taken here lets Single()
            // below demand exactly one new sound for this booster.
            var played = world.SoundsPlayed.Count();

            scene.DestroyBooster(booster, true);

            Assert.Null(scene.tileEntities[scene.ToIndex(1, 1)]);
            Assert.Equal(Sounds.Of(kind.Id)!.name, world.SoundsPlayed.Skip(played).Single());
        }
    }

    private static GameScene StartedScene()
    {
        var world = new GameWorld();
        world.AddLevel(1, GameWorld.Level(1, ["1 2", "2 1"]));
        return world.StartLevel(1);
    }
}
