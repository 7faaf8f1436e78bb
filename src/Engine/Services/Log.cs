namespace MergeLane.Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>Developer log: console plus an optional file (the hosts open "logs/game.log" in the data folder).</summary>
public static class Log
{
    private static readonly object Gate = new();
    [OutlivesReset("the log file of the process")]
    private static StreamWriter? _file;

    /// <summary>Lowest level written to the console (the file gets everything).</summary>
    [field: OutlivesReset("host wiring: how much the console shows")]
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Every line also goes to these listeners (tests collect lines here).</summary>
    [field: OutlivesReset("listeners for the whole run (log captures of tests and tools)")]
    public static event Action<LogLevel, string>? Written;

    /// <summary>A log file larger than this is renamed to "NAME.1" (replacing an older one) when opened.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            try
            {
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            }
            catch (IOException) { /* keep appending to the big file */ }
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile() { lock (Gate) { _file?.Dispose(); _file = null; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{tag}] {message}";
        lock (Gate)
        {
            try
            {
                if (level >= ConsoleLevel)
                {
                    if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
                }
            }
            catch (IOException) { /* no console (closed pipe): the file still gets the line */ }
            try { _file?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { _file = null; }
        }
        var listeners = Written;
        if (listeners == null) return;
        foreach (Action<LogLevel, string> l in listeners.GetInvocationList())
        {
            try { l(level, message); } catch (Exception) { /* a failing listener must not break the caller */ }
        }
    }
}
