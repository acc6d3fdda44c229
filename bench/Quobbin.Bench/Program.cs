using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Quobbin.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Quobbin.Bench.LoadBenchmarks).Assembly).Run(args);
