namespace Engine.App;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One logged line: its level, text and, for errors, the stack it came from.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace);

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

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, Environment.StackTrace);

    /// <summary>Logs an exception as an error with its own stack.</summary>
    public static void Exception(Exception exception, string context = "")
    {
        var text = context.Length == 0 ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}{exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Error, text, exception.ToString());
    }

    /// <summary>Also appends every line to a file; null closes it.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path is null) return;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    static void Write(LogLevel level, string message, string stack)
    {
        if (level >= ConsoleLevel)
        {
            var line = $"{Prefix(level)} {message}";
            lock (Gate)
            {
                if (WriteToConsole) Console.Out.WriteLine(line);
                _file?.WriteLine(line);
                if (level == LogLevel.Error && stack.Length > 0) _file?.WriteLine(stack);
            }
        }
        MessageLogged?.Invoke(new LogEntry(level, message, stack));
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };
}
