using BenchmarkDotNet.Running;

// `download ...`, `update ...`, `unzip ...`, `video ...`, `music ...`, `houseads ...` and `seal ...` run the timed drivers the comparison scripts use;
// anything else picks benchmark classes by filter, e.g. `--filter *FrameLoop*`.
if (args is ["download", .. var rest]) return Benchmarks.Download.DownloadDriver.Run(rest);
if (args is ["update", .. var updateArgs]) return Benchmarks.Update.UpdateDriver.Run(updateArgs);
if (args is ["unzip", .. var unzipArgs]) return Benchmarks.Unzip.UnzipDriver.Run(unzipArgs);
if (args is ["video", .. var videoArgs]) return Benchmarks.Video.VideoDriver.Run(videoArgs);
if (args is ["music", .. var musicArgs]) return Benchmarks.Audio.MusicDriver.Run(musicArgs);
if (args is ["houseads", .. var houseArgs]) return Benchmarks.Ads.HouseAdDriver.Run(houseArgs);
if (args is ["seal", .. var sealArgs]) return Benchmarks.Analytics.SealDriver.Run(sealArgs);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
