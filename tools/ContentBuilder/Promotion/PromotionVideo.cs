using System.Diagnostics;

namespace ContentBuilder.Promotion;

/// <summary>
/// The sample house-ad videos, made by ffmpeg from generated shapes: a calm coloured field with a
/// round shape gliding across. Without ffmpeg there are no videos, and the house ads stay ineligible.
/// </summary>
internal static class PromotionVideo
{
    public static IReadOnlyList<(string Name, string Background, string Shape)> All { get; } =
    [
        ("vitial/rocket.mp4", "0xCEECFC", "0xFF9650"),
        ("vitial/garden.mp4", "0xD6F5D6", "0xFF96BE"),
    ];

    /// <summary>A 640×360 H.264 clip of four seconds; null with a warning when ffmpeg cannot make it.</summary>
    public static byte[]? Make(string background, string shape, string scratchFolder)
    {
        Directory.CreateDirectory(scratchFolder);
        var output = Path.Combine(scratchFolder, Guid.NewGuid().ToString("N") + ".mp4");
        var filter = $"color=c={background}:s=640x360:r=30:d=4[bg];color=c={shape}:s=120x120:r=30:d=4,format=rgba,"
            + "geq=r='r(X,Y)':g='g(X,Y)':b='b(X,Y)':a='if(lt(hypot(X-60,Y-60),58),255,0)'[ball];"
            + "[bg][ball]overlay=x='40+440*(0.5-0.5*cos(PI*t/2))':y='120+60*sin(PI*t)':shortest=1,format=yuv420p";
        var start = new ProcessStartInfo("ffmpeg")
        {
            ArgumentList = { "-hide_banner", "-loglevel", "error", "-y", "-filter_complex", filter, "-c:v", "libx264", "-preset", "veryfast", "-threads", "1", "-bitexact", output },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(output))
            {
                Console.Error.WriteLine("content build: ffmpeg could not make a house-ad video: " + errors.Trim());
                return null;
            }
            return File.ReadAllBytes(output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("content build: ffmpeg is not installed; the sample house ads have no video");
            return null;
        }
        finally
        {
            File.Delete(output);
        }
    }
}
