using Quobbin.Platform.Json;

// Lists and string-keyed dictionaries of plain values, which any file may hold. Collections keyed or
// filled by an enum of the game are declared beside that enum.
[assembly: JsonCollection(typeof(List<int>))]
[assembly: JsonCollection(typeof(List<long>))]
[assembly: JsonCollection(typeof(List<float>))]
[assembly: JsonCollection(typeof(List<double>))]
[assembly: JsonCollection(typeof(List<bool>))]
[assembly: JsonCollection(typeof(Dictionary<string, int>))]
[assembly: JsonCollection(typeof(Dictionary<string, long>))]
[assembly: JsonCollection(typeof(Dictionary<string, float>))]
[assembly: JsonCollection(typeof(Dictionary<string, double>))]
[assembly: JsonCollection(typeof(Dictionary<string, bool>))]
