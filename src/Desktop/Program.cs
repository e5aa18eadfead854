using Desktop;
using Desktop.Content;
using Desktop.Jobs;
using Desktop.Scripts;
using Desktop.Scenes;
using Engine.App;
using Engine.Core;
using Engine.Hosting;
using Shell.Launch;
using Shell.Update;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"shell: {e.Message}");
    return 2;
}
if (options.Help)
{
    CommandLine.WriteHelp(Console.Out);
    return 0;
}
// A drive script is checked whole before any work starts: a bad line is a bad command line.
List<ScriptStep>? scriptSteps = null;
try
{
    if (options.WalkPath is not null) scriptSteps = DriveScript.Read(options.WalkPath);
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.Error.WriteLine($"shell: --walk: {e.Message}");
    return 2;
}
var windowRun = !options.Headless && options.Run is null;
// Without a display the windowing library crashes the process; say so before any work starts.
if (windowRun && DisplayCheck.Problem(Environment.GetEnvironmentVariables()) is { } noDisplay)
{
    Console.Error.WriteLine("shell: " + noDisplay);
    return 1;
}
// Data and package paths must be known before the log and the embedded content are placed there.
if (options.DataPath is not null) AppInfo.DataPath = Path.GetFullPath(options.DataPath);
// Two instances on one data directory would tear each other's files: a window run says so and
// stops, a headless run or job waits for the other to end.
using var instanceLock = InstanceLock.Take(AppInfo.DataPath, windowRun ? TimeSpan.Zero : InstanceLock.HeadlessWait,
    // The standard error stream takes milliseconds to set up: only a run that waits writes to it.
    line => Console.Error.WriteLine(line));
if (instanceLock is null)
{
    Console.Error.WriteLine($"shell: another instance of the shell is running on the data directory {AppInfo.DataPath}");
    return 1;
}
var logPath = options.LogPath ?? (windowRun ? WindowLogFile() : null);
if (logPath is not null) Log.SetFile(logPath);
// A window opens at once: a build the content needs runs behind its first picture.
using var embedded = EmbeddedContent.StartIfDefault(options, buildBehind: windowRun);
if (embedded is { IsReady: true, BuildSucceeded: false })
{
    Console.Error.WriteLine("shell: the content build failed (its lines are in the log)");
    return 1;
}
// Offline there is no content server at all, and the device reports no connection.
if (options.Offline) AppInfo.Reachability = NetworkReachability.NotReachable;

var hostOptions = new HostOptions
{
    Platform = options.Platform,
    PackagePath = embedded?.PackagePath ?? options.PackagePath,
    DataPath = options.DataPath,
    CachePath = options.CachePath,
    ScreenWidth = options.Device.ScreenWidth,
    ScreenHeight = options.Device.ScreenHeight,
    WindowWidth = options.Device.WindowWidth,
    WindowHeight = options.Device.WindowHeight,
    SystemLanguage = options.Language ?? "English",
};
var firstScene = options.Scene ?? LaunchPage.SceneName;

// A headless run has no one to hear it: do not open the sound card.
Engine.Audio.AudioDevice.ForceSilent = options.Headless || options.Run is not null;

try
{
    if (options.Run is { } job) return RunJob(job);
    return options.Headless ? RunHeadless() : RunWindow();
}
finally
{
    Log.SetFile(null);
}

// A window run keeps its log in the data directory; the run before it stays beside it.
static string WindowLogFile()
{
    var path = Path.Combine(AppInfo.DataPath, "logs", "shell.log");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
    return path;
}

// The server the run's content comes from: the embedded one, else the first given with --server;
// it serves the SDK document, ads and analytics too unless the deployment names others.
string? ContentServer() => embedded?.ServerAddress ?? options.Servers.Select(s => s.EndsWith('/') ? s : s + "/").FirstOrDefault();

// The embedded server comes up while the window opens: its address is asked for only after that.
void ConfigureServers() =>
    AppUpdateAndDownloader.ConfiguredServers = options.Offline ? []
        : embedded?.ServerAddress is { } embeddedServer
        ? [new AppUpdateAndDownloader.ConfigUrls(embeddedServer)]
        : options.Servers.Count > 0 ? options.Servers.Select(s => new AppUpdateAndDownloader.ConfigUrls(s)).ToList() : null;

void RegisterScenes(World world)
{
    LaunchPage.RegisterScene(world);
    world.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
    world.Scenes.Register(AvatarScene.Name, AvatarScene.Build);
    world.Scenes.Register(ToolkitScene.Name, ToolkitScene.Build);
    world.Scenes.Register(TextSamplesScene.Name, TextSamplesScene.Build);
    world.Scenes.Register(AdsDemoScene.Name, AdsDemoScene.Build);
    world.Scenes.Register(ArabicScene.Name, ArabicScene.Build);
}

int RunHeadless()
{
    ConfigureServers();
    using var host = new HeadlessHost(hostOptions);
    ShellServices.Install(options.Device, ContentServer(), options.Region);
    RegisterScenes(host.World);
    ShellServices.OpenFirstScene(host.World, firstScene, options.ExitOnScene, enterApp: options.Enter, enterTimes: options.EnterTimes,
        settle: options.ScreenshotPath is not null);
    var script = StartScript(host.World, host.Input, null, null);
    var frames = options.Frames ?? (options.Seconds is { } s ? (long)Math.Ceiling(s / HeadlessHost.DefaultSecondsPerFrame) : long.MaxValue);
    // Real transfers (analytics batches, downloads) get a moment between the virtual frames.
    host.StepUntil(() => false, frames);
    Log.Info($"headless run ended after {host.World.Clock.FrameCount} frames");
    if (options.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; headless runs draw nothing");
    return ScriptExitCode(script);
}

// The script runs as a frame task of the run, the same with a window or without.
ScriptPlayer? StartScript(World world, Engine.Input.InjectedInput input, Func<string, bool>? screenshot, Action<int>? frameCap)
{
    if (scriptSteps is null) return null;
    var shots = Path.GetFullPath(options.ShotsPath ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.WalkPath!))!, "shots"));
    if (screenshot is not null) Console.WriteLine("walk: screenshots in " + shots);
    var player = new ScriptPlayer(scriptSteps, input, shots, screenshot, frameCap);
    world.StartTask(player.Play());
    return player;
}

// 0 when the script played to its end, 1 when a step failed or the run ended before the script did.
static int ScriptExitCode(ScriptPlayer? script)
{
    if (script is null || script.Done) return 0;
    var problem = script.Problem ?? "the run ended before the script did";
    Console.Error.WriteLine("shell: walk " + problem);
    return 1;
}

int RunJob(JobRequest job)
{
    ConfigureServers();
    using var host = new HeadlessHost(hostOptions);
    ShellServices.Install(options.Device, ContentServer(), options.Region);
    var frames = options.Frames ?? (options.Seconds is { } s ? (long)Math.Ceiling(s / HeadlessHost.DefaultSecondsPerFrame) : long.MaxValue);
    return HeadlessJob.For(job).Run(host, frames).ExitCode;
}

int RunWindow()
{
    // The launch page takes longer than a first picture should: a lighter one comes first, whose
    // pictures decode while the window opens. The deployment settings come with the built package,
    // the server list with the embedded server: the services wait for both, behind that picture.
    var preparationPictures = embedded is not null || firstScene == LaunchPage.SceneName ? ContentPreparationScene.LoadPictures() : null;
    using var host = new WindowHost(hostOptions);
    var script = StartScript(host.World, host.Input, host.SaveScreenshot, Raylib_cs.Raylib.SetTargetFPS);
    RegisterScenes(host.World);
    if (preparationPictures is not null && (embedded is { IsReady: false } or { IsServing: false } || firstScene == LaunchPage.SceneName))
    {
        ContentPreparationScene.Register(host.World, preparationPictures, embedded, () =>
        {
            ConfigureServers();
            ShellServices.Install(options.Device, ContentServer(), options.Region);
            ShellServices.OpenFirstScene(host.World, firstScene, options.ExitOnScene, atEndOfFrame: true, enterApp: options.Enter, enterTimes: options.EnterTimes,
                settle: options.ScreenshotPath is not null);
        });
        host.World.Scenes.LoadNow(ContentPreparationScene.Name);
    }
    else
    {
        ConfigureServers();
        ShellServices.Install(options.Device, ContentServer(), options.Region);
        ShellServices.OpenFirstScene(host.World, firstScene, options.ExitOnScene, enterApp: options.Enter, enterTimes: options.EnterTimes,
        settle: options.ScreenshotPath is not null);
    }
    host.Run(options.Frames ?? long.MaxValue, options.Seconds ?? double.PositiveInfinity);
    Log.Info($"window run ended after {host.World.Clock.FrameCount} frames");
    if (options.ScreenshotPath is not null && !host.SaveScreenshot(options.ScreenshotPath)) return 1;
    return ScriptExitCode(script);
}
