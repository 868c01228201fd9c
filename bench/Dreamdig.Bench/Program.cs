using BenchmarkDotNet.Running;

// Run all with: dotnet run -c Release --project bench/Dreamdig.Bench -- --filter '*'
if (args.Length > 0 && args[0] == "render-fps")
{
    Dreamdig.Bench.RenderFps.Run(args[1..]);
    return;
}
if (args.Length > 1 && args[0] == "idle-alloc")
{
    Dreamdig.Bench.IdleAlloc.Run(args[1..]);
    return;
}
if (args.Length > 1 && args[0] == "long-soak")
{
    Dreamdig.Bench.LongSoak.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Dreamdig.Bench.FrameLoopBenchmarks).Assembly).Run(args);
