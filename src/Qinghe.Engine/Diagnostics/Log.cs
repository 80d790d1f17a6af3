using System.Collections.Concurrent;

namespace Qinghe.Engine;

/// <summary>How serious a log entry is.</summary>
public enum LogLevel
{
    /// <summary>What happened.</summary>
    Info,
    /// <summary>Something went wrong and was handled.</summary>
    Warning,
    /// <summary>A fault.</summary>
    Error,
}

/// <summary>One line of the log.</summary>
/// <param name="Level">How serious it is.</param>
/// <param name="Message">The line as written.</param>
/// <param name="Frame">The frame it was written in.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine log: to the console, to a file in the data folder, and to an in-memory capture that
/// tests read. Safe to call from any thread.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _captured = new();
    private readonly object _fileLock = new();
    private StreamWriter? _file;
    private Func<int> _frame = () => 0;

    /// <summary>Also writes each line to the console.</summary>
    public bool WriteToConsole { get; set; }
    /// <summary>How many entries the capture keeps; older ones fall off.</summary>
    public int CaptureLimit { get; set; } = 20_000;

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>A copy of the recent entries kept in memory (tests read what was logged).</summary>
    public IReadOnlyList<LogEntry> Captured => _captured.ToArray();

    /// <summary>Logs information.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Logs something that went wrong and was handled.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Logs a fault.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as a fault, naming where it happened.</summary>
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");

    /// <summary>Whether a captured entry contains the text.</summary>
    public bool Contains(string text) => _captured.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets the captured entries.</summary>
    public void ClearCapture() { while (_captured.TryDequeue(out _)) { } }

    /// <summary>Writes the log to a file from now on, replacing the last run's log.</summary>
    public void OpenFile(string path)
    {
        lock (_fileLock)
        {
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[warning] cannot write the log file {path}: {e.Message}");
            }
        }
    }

    internal void SetFrameSource(Func<int> frame) => _frame = frame;

    /// <summary>Logs an entry at a level.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        _captured.Enqueue(entry);
        while (_captured.Count > CaptureLimit && _captured.TryDequeue(out _)) { }
        string line = $"[{level.ToString().ToLowerInvariant()}] {message}";
        if (WriteToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        lock (_fileLock) _file?.WriteLine($"{DateTime.UtcNow:O} f{entry.Frame} {line}");
        Written?.Invoke(entry);
    }

    /// <summary>Closes the log file.</summary>
    public void Dispose()
    {
        lock (_fileLock) { _file?.Dispose(); _file = null; }
    }
}
