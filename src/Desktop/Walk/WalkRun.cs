/*
 * Parses the whole walk file before the first step plays, then lets a WalkDriver run the steps and
 * turns its null-or-message result into the exit code.
 */
using Engine.App;
using Engine.Hosting;

namespace Desktop.Walk;

/// <summary>A window run that follows a walk file and ends with it: 0 when every step happened, 1 otherwise.</summary>
public static class WalkRun
{
    public static int Run(WindowHost host, string walkFile, string? shots)
    {
        List<WalkStep> steps;
        try
        {
            steps = WalkScript.Parse(File.ReadAllLines(walkFile));
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Console.Error.WriteLine("shell: " + e.Message);
            return 1;
        }
        // Without a given folder, /a/b.txt puts its shots in /a/shots; the inner GetFullPath gives
        // a bare file name a directory to take.
        var folder = Path.GetFullPath(shots ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(walkFile))!, "shots"));
        Console.WriteLine("walk: screenshots in " + folder);
        var problem = new WalkDriver(host, steps, folder).Run();
        if (problem is null)
        {
            Console.WriteLine("walk: done");
            return 0;
        }
        // The log writes to standard output, so the problem goes to standard error separately.
        Log.Error(problem);
        Console.Error.WriteLine("shell: " + problem);
        return 1;
    }
}
