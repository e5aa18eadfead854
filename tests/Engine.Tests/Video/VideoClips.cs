using System.Diagnostics;

namespace Engine.Tests.Video;

/// <summary>Small H.264 clips made once per test class with ffmpeg's generated sources.</summary>
public sealed class VideoClips : IDisposable
{
    /// <summary>The flat colour of <see cref="Blue"/>.</summary>
    public static readonly (byte R, byte G, byte B) BlueColor = (0x33, 0x66, 0xCC);

    public VideoClips()
    {
        Folder = Path.Combine(Path.GetTempPath(), "engine-tests", "clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Blue = Make("blue.mp4", "-f", "lavfi", "-i", "color=c=0x3366CC:s=64x48:r=10:d=1");
        Pattern = Make("pattern.mp4", "-f", "lavfi", "-i", "testsrc=s=96x54:r=25:d=0.5");
        WithSound = Make("sound.mp4", "-f", "lavfi", "-i", "testsrc=s=80x60:r=10:d=1", "-f", "lavfi", "-i", "sine=f=440:r=22050:d=1",
            "-c:a", "aac", "-shortest");
        NotAVideo = Path.Combine(Folder, "notes.mp4");
        File.WriteAllText(NotAVideo, "a shopping list, not a film");
    }

    public string Folder { get; }

    /// <summary>1 s of flat blue, 64×48 at 10 frames per second, no sound.</summary>
    public string Blue { get; }

    /// <summary>A moving test pattern, 96×54 at 25 frames per second, no sound: 13 frames (ffmpeg rounds 0.5 s up).</summary>
    public string Pattern { get; }

    /// <summary>1 s of a test pattern, 80×60 at 10 frames per second, with a 440 Hz tone.</summary>
    public string WithSound { get; }

    public string NotAVideo { get; }

    string Make(string name, params string[] inputs)
    {
        var path = Path.Combine(Folder, name);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-y", "-loglevel", "error" }.Concat(inputs)) start.ArgumentList.Add(a);
        foreach (var a in new[] { "-c:v", "libx264", "-pix_fmt", "yuv420p", path }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make " + name + ": " + errors);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
