using Quobbin.Game.Common;
using Quobbin.Platform.Json;

// The enum-typed collections of the configuration file.
[assembly: JsonCollection(typeof(Dictionary<BoosterType, int>))]
