using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(LaserDuel.Bench.HotPaths).Assembly).Run(args);
