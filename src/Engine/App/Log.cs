using System.Globalization;

namespace Engine.App;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// One logged line: its level, text and, for a logged exception, that exception's stack. <see cref="Uncaught"/>
/// marks an exception that escaped game or shell code and was stopped only by the engine's frame loop.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, Exception? Exception = null, bool Uncaught = false);

/// <summary>The engine's one log. Subscribers see every line on the thread that logged it.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Raised for every line; the crash reporter and on-screen tips hang on this.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Lines below this level are not written to the console or file (subscribers still see them).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines go to standard output at all.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message, ""));
    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, ""));
    /// <summary>An error in words; only a logged exception carries a stack trace.</summary>
    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message, ""));

    /// <summary>Logs an exception that was caught and handled, as an error with its own stack.</summary>
    public static void Exception(Exception exception, string context = "") => Write(ExceptionEntry(exception, context, uncaught: false));

    /// <summary>Logs an exception that nothing but the engine's frame loop stopped; crash reports hang on these.</summary>
    public static void Uncaught(Exception exception, string context = "") => Write(ExceptionEntry(exception, context, uncaught: true));

    static LogEntry ExceptionEntry(Exception exception, string context, bool uncaught) =>
        new(LogLevel.Error, $"{context}{exception.GetType().Name}: {exception.Message}", exception.ToString(), exception, uncaught);

    /// <summary>Also writes every line to a file, which starts empty; null closes it.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path is null) return;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    static void Write(LogEntry entry)
    {
        if (entry.Level >= ConsoleLevel)
        {
            var line = $"{Prefix(entry.Level)} {entry.Message}";
            lock (Gate)
            {
                if (WriteToConsole) Console.Out.WriteLine(line);
                _file?.WriteLine(FileLine(line));
                if (entry.Level == LogLevel.Error && entry.StackTrace.Length > 0) _file?.WriteLine(entry.StackTrace);
            }
        }
        MessageLogged?.Invoke(entry);
    }

    /// <summary>A line of the log file: the UTC time and the frame first, so a log read later still tells when.</summary>
    static string FileLine(string line)
    {
        var frame = Engine.Core.World.RunningFrameCount is { } count ? count.ToString(CultureInfo.InvariantCulture) : "-";
        return $"{DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} [frame {frame}] {line}";
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };
}
