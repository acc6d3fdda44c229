using BenchmarkDotNet.Running;
using Quobbin.Bench;

// Benchmarks:        dotnet run -c Release --project bench/Quobbin.Bench -- --filter '*'
// Frame and pools:   dotnet run -c Release --project bench/Quobbin.Bench -- frames
// Level map frames:  dotnet run -c Release --project bench/Quobbin.Bench -- map
// Move's bytes:     dotnet run -c Release --project bench/Quobbin.Bench -- move-allocs [MOVES]   (QUOBBIN_MOVES_ONLY=1: moves alone, for a profiler)
// Updated per frame: dotnet run -c Release --project bench/Quobbin.Bench -- update-list
// Locked store:      dotnet run -c Release --project bench/Quobbin.Bench -- locked-store [CHANGES]
// Runs as shipped:   dotnet run -c Release --project bench/Quobbin.Bench -- check   (CI runs it)
if (args is ["check", ..])
{
    return BenchmarkCheck.Run(Console.Out);
}

if (args is ["locked-store", ..])
{
    StoreLockTool.Run(args.Length > 1 && int.TryParse(args[1], out var changes) ? changes : 40);
    return 0;
}

if (args is ["map", ..])
{
    MapBench.Report();
    return 0;
}

if (args is ["move-allocs", ..])
{
    MoveAllocTool.Run(args.Length > 1 && int.TryParse(args[1], out var count) ? count : 2000);
    return 0;
}

if (args is ["update-list", ..])
{
    UpdateListDump.Run();
    return 0;
}

if (args is ["frames", ..])
{
    FrameTool.Run(args.Length > 1 && int.TryParse(args[1], out var moves) ? moves : 200);
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(LoadBenchmarks).Assembly).Run(args);
return 0;
