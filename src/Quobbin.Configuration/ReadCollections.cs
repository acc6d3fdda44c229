using Quobbin.Game.Common;
using Quobbin.Platform.Json;

// The enum-typed collections of the level, configuration and state files.
[assembly: JsonCollection(typeof(List<ColorBlockType>))]
[assembly: JsonCollection(typeof(Dictionary<BoosterType, bool>))]
[assembly: JsonCollection(typeof(Dictionary<BoosterType, int>))]
[assembly: JsonCollection(typeof(Dictionary<BlockType, int>))]
[assembly: JsonCollection(typeof(Dictionary<BlockerType, int>))]
