using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (or asks which); see README for the figures.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
