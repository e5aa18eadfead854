using BenchmarkDotNet.Running;

// Run one benchmark class by filter, e.g. `--filter *FrameLoop*`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
