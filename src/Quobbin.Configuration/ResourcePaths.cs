using System.Globalization;

namespace Quobbin.Game.Common;

/// <summary>Where the data files live among the text resources (without their ".json").</summary>
public static class ResourcePaths
{
    public const string CONFIGURATION = "game_configuration";

    public static string Level(int number) => "Levels/" + number.ToString(CultureInfo.InvariantCulture);
}
