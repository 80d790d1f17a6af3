using System.Collections.Concurrent;

namespace Qinghe.Engine;

public enum LogLevel { Info, Warning, Error }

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

    public bool WriteToConsole { get; set; }
    /// <summary>How many entries the capture keeps; older ones fall off.</summary>
    public int CaptureLimit { get; set; } = 20_000;

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Captured => _captured.ToArray();

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");

    public bool Contains(string text) => _captured.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void ClearCapture() { while (_captured.TryDequeue(out _)) { } }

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

    public void Dispose()
    {
        lock (_fileLock) { _file?.Dispose(); _file = null; }
    }
}
