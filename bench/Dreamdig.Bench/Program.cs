using BenchmarkDotNet.Running;

// Run all with: dotnet run -c Release --project bench/Dreamdig.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Dreamdig.Bench.FrameLoopBenchmarks).Assembly).Run(args);
