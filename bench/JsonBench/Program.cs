using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/JsonBench -- --filter '*'        (all)
// dotnet run -c Release --project bench/JsonBench -- --filter '*Record*'  (records only)
BenchmarkSwitcher.FromAssembly(typeof(MergeLane.JsonBench.RecordBenchmarks).Assembly).Run(args);
