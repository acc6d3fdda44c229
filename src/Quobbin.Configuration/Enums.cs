namespace Quobbin.Game.Common;

/// <summary>The piece in a board cell. Values below 6 are the colour blocks.</summary>
public enum BlockType
{
    Block1 = 0,
    Block2 = 1,
    Block3 = 2,
    Block4 = 3,
    Block5 = 4,
    Block6 = 5,
    RandomBlock = 6,
    Empty = 7,
    Ball = 8,
    Stone = 9,
    Collectable = 10,
}

/// <summary>A layer laid over a cell.</summary>
public enum BlockerType
{
    None = 0,
    Ice = 1,
}

public enum BoosterType
{
    HorizontalBomb = 0,
    VerticalBomb = 1,
    Dynamite = 2,
    ColorBomb = 3,
}

/// <summary>
/// The boosters the player owns a stock of, in the order of their buttons in a level and on the home
/// screen; a level's availableBoosters names each of them. A booster kind that is not sold is not listed.
/// </summary>
public static class StockBoosters
{
    public static IReadOnlyList<BoosterType> Types { get; } = [BoosterType.HorizontalBomb, BoosterType.VerticalBomb, BoosterType.Dynamite, BoosterType.ColorBomb];
}

/// <summary>The six colours; each value equals the <see cref="BlockType"/> of its block.</summary>
public enum ColorBlockType
{
    ColorBlock1 = 0,
    ColorBlock2 = 1,
    ColorBlock3 = 2,
    ColorBlock4 = 3,
    ColorBlock5 = 4,
    ColorBlock6 = 5,
}

/// <summary>Whether a level's limit counts moves or seconds.</summary>
public enum LimitType
{
    Moves = 0,
    Time = 1,
}
