using BenchmarkDotNet.Running;

// `download ...` runs the timed download driver the comparison scripts use; anything else picks
// benchmark classes by filter, e.g. `--filter *FrameLoop*`.
if (args is ["download", .. var rest]) return Benchmarks.Download.DownloadDriver.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
