using System.Collections.Concurrent;
using Quobbin.Game.Common;
using Quobbin.Platform;
using Kinds = Quobbin.Rules.Piece;

namespace Quobbin.Art;

/// <summary>
/// Every picture of the game, made once. A sprite paints its pixels the first time a host asks for
/// them, so creating this catalogue costs nothing and a headless run never paints.
/// </summary>
public static class GameArt
{
    /// <summary>Pixel size of a board piece; a piece is 1.1 world units wide.</summary>
    public const int PieceSize = 128;

    public const float PiecePixelsPerUnit = PieceSize / 1.1f;

    /// <summary>Pixel size of the goal pictures in the HUD and popups.</summary>
    public const int GoalSize = 80;

    /// <summary>Pixel size of stars, coins, hearts and icons.</summary>
    public const int IconSize = 96;

    public const int AvatarSize = 128;

    public const int BackdropWidth = 180;

    public const int BackdropHeight = 256;

    public const int WideBackdropWidth = 456;

    /// <summary>Pixels per world unit of pictures meant for the screens (they are sized by their rectangles).</summary>
    public const float UiPixelsPerUnit = 100f;

    // Filled by this type's initialiser (which the runtime runs once, whichever thread asks first)
    // and never changed afterwards: every engine of the process shares the pictures.
    private static readonly ConcurrentDictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<Sprite> Made = new();

    // Every kind of the rules' table, by its byte: its piece, named as its row, and for a block
    // counted for the goals its goal picture ("Goal" and the row's name).
    private static readonly Sprite?[] Pieces = MakeKinds(kind => Piece(kind.Name, PiecePaintings.Of(kind.Id)!));

    private static readonly Sprite?[] Goals = MakeKinds(kind => !kind.IsBooster && (kind.Traits & Rules.PieceTraits.Counted) != 0
        ? Goal("Goal" + kind.Name, PiecePaintings.Of(kind.Id)!)
        : null);

    public static Sprite Ball => PieceOf(Kinds.Ball);

    public static Sprite Stone => PieceOf(Kinds.Stone);

    public static Sprite Collectable => PieceOf(Kinds.Collectable);

    /// <summary>Laid over a piece; mostly see-through.</summary>
    public static Sprite Ice { get; } = Piece("Ice", p => PiecePaintings.Ice(p, 1f));

    /// <summary>A fully transparent piece.</summary>
    public static Sprite Empty => PieceOf(Kinds.Empty);

    public static Sprite HorizontalBomb => PieceOf(Kinds.HorizontalBomb);

    public static Sprite VerticalBomb => PieceOf(Kinds.VerticalBomb);

    public static Sprite Dynamite => PieceOf(Kinds.Dynamite);

    public static Sprite ColorBomb => PieceOf(Kinds.ColorBomb);

    /// <summary>A light neutral cell of the board background, tinted by the game.</summary>
    public static Sprite BackgroundTile { get; } = Piece("BackgroundTile", PiecePaintings.BackgroundTile);

    public static Sprite White { get; } = Register(Sprite.Solid("White", Color.white));

    public static Sprite GoalBall => Goals[Kinds.Ball]!;

    public static Sprite GoalStone => Goals[Kinds.Stone]!;

    public static Sprite GoalCollectable => Goals[Kinds.Collectable]!;

    /// <summary>Ice as a goal: the same glass, denser so that it reads on its own.</summary>
    public static Sprite GoalIce { get; } = Goal("GoalIce", p => PiecePaintings.Ice(p, 2.1f));

    /// <summary>A green check: a goal is reached.</summary>
    public static Sprite Tick { get; } = Goal("Tick", PiecePaintings.Tick);

    /// <summary>A red cross: a goal is missed.</summary>
    public static Sprite Cross { get; } = Goal("Cross", PiecePaintings.Cross);

    public static Sprite Star { get; } = Ui("Star", p => UiPaintings.Star(p, lit: true));

    public static Sprite StarEmpty { get; } = Ui("StarEmpty", p => UiPaintings.Star(p, lit: false));

    public static Sprite Coin { get; } = Ui("Coin", UiPaintings.Coin);

    public static Sprite Heart { get; } = Ui("Heart", UiPaintings.Heart);

    /// <summary>A missing life: the heart in the dim colour of an unearned star.</summary>
    public static Sprite HeartEmpty { get; } = Ui("HeartEmpty", UiPaintings.HeartEmpty);

    /// <summary>The face of a button that can be pressed; a flat fill drawn inside the button's own shape.</summary>
    public static Sprite ButtonEnabled { get; } = Register(Sprite.Solid("ButtonEnabled", Palette.ButtonPrimary));

    /// <summary>The face of a button that cannot be pressed.</summary>
    public static Sprite ButtonDisabled { get; } = Register(Sprite.Solid("ButtonDisabled", Palette.ButtonDisabled));

    public static Sprite AvatarBoy { get; } = Make("AvatarBoy", AvatarSize, UiPixelsPerUnit, p => UiPaintings.Avatar(p, girl: false));

    public static Sprite AvatarGirl { get; } = Make("AvatarGirl", AvatarSize, UiPixelsPerUnit, p => UiPaintings.Avatar(p, girl: true));

    /// <summary>
    /// The sky behind the board: the background gradient with soft lights, 180 x 256 px, meant to be
    /// stretched over the whole view.
    /// </summary>
    public static Sprite Backdrop { get; } = Register(new Sprite("Backdrop", BackdropWidth, BackdropHeight, UiPixelsPerUnit, () =>
    {
        var painter = new Painter(BackdropWidth, BackdropHeight);
        UiPaintings.Backdrop(painter);
        return painter.ToImage();
    }));

    /// <summary>The same sky for a landscape view, 16:9, so that neither has to be stretched out of shape.</summary>
    public static Sprite BackdropWide { get; } = Register(new Sprite("BackdropWide", WideBackdropWidth, BackdropHeight, UiPixelsPerUnit, () =>
    {
        var painter = new Painter(WideBackdropWidth, BackdropHeight);
        UiPaintings.Backdrop(painter);
        return painter.ToImage();
    }));

    public static Sprite Settings { get; } = Ui("Settings", UiPaintings.Settings);

    public static Sprite SoundOn { get; } = Ui("SoundOn", p => UiPaintings.Sound(p, on: true));

    public static Sprite SoundOff { get; } = Ui("SoundOff", p => UiPaintings.Sound(p, on: false));

    public static Sprite MusicOn { get; } = Ui("MusicOn", p => UiPaintings.Music(p, on: true));

    public static Sprite MusicOff { get; } = Ui("MusicOff", p => UiPaintings.Music(p, on: false));

    public static Sprite Close { get; } = Ui("Close", UiPaintings.Close);

    public static Sprite Play { get; } = Ui("Play", UiPaintings.Play);

    public static Sprite Pause { get; } = Ui("Pause", UiPaintings.Pause);

    public static Sprite Lock { get; } = Ui("Lock", UiPaintings.Lock);

    public static Sprite Plus { get; } = Ui("Plus", UiPaintings.Plus);

    public const int LevelButtonSize = 160;

    public const int MapGroundWidth = 256;

    public const int MapGroundHeight = 456;

    /// <summary>A played level on the map.</summary>
    public static Sprite LevelPlayed { get; } = Make("LevelPlayed", LevelButtonSize, UiPixelsPerUnit, p => MapPaintings.LevelButton(p, Palette.ButtonSecondary, locked: false));

    /// <summary>The level to play next.</summary>
    public static Sprite LevelCurrent { get; } = Make("LevelCurrent", LevelButtonSize, UiPixelsPerUnit, p => MapPaintings.LevelButton(p, Palette.Orange, locked: false));

    /// <summary>A level not reached yet.</summary>
    public static Sprite LevelLocked { get; } = Make("LevelLocked", LevelButtonSize, UiPixelsPerUnit, p => MapPaintings.LevelButton(p, Palette.ButtonDisabled, locked: true));

    /// <summary>The map's ground, light so that a tint colours it; copies stack without a seam.</summary>
    public static Sprite MapGround { get; } = Register(new Sprite("MapGround", MapGroundWidth, MapGroundHeight, UiPixelsPerUnit, () =>
    {
        var painter = new Painter(MapGroundWidth, MapGroundHeight);
        MapPaintings.MapGround(painter);
        return painter.ToImage();
    }));

    /// <summary>The face of the social login button while it can be pressed.</summary>
    public static Sprite SocialButton { get; } = Register(Sprite.Solid("SocialButton", Palette.ButtonSecondary));

    public static Sprite Back { get; } = Ui("Back", MapPaintings.Back);

    public static Sprite Trophy { get; } = Ui("Trophy", MapPaintings.Trophy);

    public static Sprite Podium { get; } = Ui("Podium", MapPaintings.Podium);

    public static Sprite RateStar { get; } = Ui("RateStar", MapPaintings.RateStar);

    public static Sprite Friends { get; } = Ui("Friends", MapPaintings.Friends);

    /// <summary>Every picture, in the order they were made.</summary>
    public static IReadOnlyList<Sprite> All => [.. Made];

    /// <summary>The block of <paramref name="colour"/> 0..5 (red, blue, green, yellow, purple, orange), named Block1..Block6.</summary>
    public static Sprite Block(int colour) => PieceOf((byte)CheckColour(colour));

    public static Sprite Block(ColorBlockType colour) => Block((int)colour);

    /// <summary>The picture of a board piece; a random block has none until it is given a colour.</summary>
    public static Sprite Piece(BlockType type) => (uint)type < Kinds.BlockKindCount && Pieces[(int)type] is { } sprite
        ? sprite
        : throw new ArgumentOutOfRangeException(nameof(type), type, "No picture for this piece.");

    public static Sprite Booster(BoosterType type) => (uint)type < Kinds.BoosterCount
        ? PieceOf(Kinds.Booster((int)type))
        : throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown booster.");

    /// <summary>The picture of a kind of piece of the rules' table, by its byte.</summary>
    public static Sprite PieceOf(byte kind) => Pieces[kind] ?? throw new ArgumentOutOfRangeException(nameof(kind), kind, "No picture for this piece.");

    /// <summary>The goal picture of a piece that can be a goal: a colour block, ball, stone or collectable.</summary>
    public static Sprite Goal(BlockType type) => (uint)type < Kinds.BlockKindCount && Goals[(int)type] is { } sprite
        ? sprite
        : throw new ArgumentOutOfRangeException(nameof(type), type, "This piece is never a goal.");

    public static Sprite Goal(BlockerType type) => type == BlockerType.Ice
        ? GoalIce
        : throw new ArgumentOutOfRangeException(nameof(type), type, "This blocker is never a goal.");

    public static Sprite Avatar(bool girl) => girl ? AvatarGirl : AvatarBoy;

    /// <summary>
    /// Registers the goal pictures under "Game/" and the piece's type name ("Game/Block1",
    /// "Game/Ball", "Game/Ice", ...), and every picture under "Art/" and its name.
    /// </summary>
    public static void RegisterResources(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var sprite in Made)
        {
            resources.RegisterSprite("Art/" + sprite.name, sprite);
        }

        foreach (var kind in Kinds.Kinds)
        {
            if (Goals[kind.Id] is { } goal)
            {
                resources.RegisterSprite("Game/" + kind.Name, goal);
            }
        }

        resources.RegisterSprite("Game/" + BlockerType.Ice, GoalIce);
    }

    /// <summary>A picture by its name (the property name, or Block1..Block6 and GoalBlock1..GoalBlock6).</summary>
    public static Sprite? Find(string name) => ByName.GetValueOrDefault(name);

    private static int CheckColour(int colour)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colour);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(colour, Palette.BlockColourCount);
        return colour;
    }

    private static Sprite Piece(string name, Action<Painter> paint) => Make(name, PieceSize, PiecePixelsPerUnit, paint);

    private static Sprite Goal(string name, Action<Painter> paint) => Make(name, GoalSize, UiPixelsPerUnit, paint);

    private static Sprite Ui(string name, Action<Painter> paint) => Make(name, IconSize, UiPixelsPerUnit, paint);

    private static Sprite Make(string name, int size, float pixelsPerUnit, Action<Painter> paint)
        => Register(new Sprite(name, size, size, pixelsPerUnit, () =>
        {
            var painter = new Painter(size, size);
            paint(painter);
            return painter.ToImage();
        }));

    private static Sprite Register(Sprite sprite)
    {
        if (!ByName.TryAdd(sprite.name, sprite))
        {
            throw new InvalidOperationException($"Two pictures are named '{sprite.name}'.");
        }

        Made.Enqueue(sprite);
        return sprite;
    }

    private static Sprite?[] MakeKinds(Func<Rules.PieceKind, Sprite?> make)
    {
        var sprites = new Sprite?[Kinds.KindCount];
        foreach (var kind in Kinds.Kinds)
        {
            sprites[kind.Id] = make(kind);
        }

        return sprites;
    }
}
