using Engine.App;
using SQLiteExtension;

namespace Shell.Tests;

/// <summary>A fresh data directory for one test; the store opens there and is closed afterwards.</summary>
public sealed class TempDataDirectory : IDisposable
{
    readonly string _previous = AppInfo.DataPath;

    public TempDataDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shell-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        SQLite.ResetInstance();
        AppInfo.DataPath = Path;
    }

    public string Path { get; }

    public string DatabaseFile => Path + "/data.db";

    public void Dispose()
    {
        SQLite.ResetInstance();
        AppInfo.DataPath = _previous;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
