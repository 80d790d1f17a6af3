namespace Qinghe.Desktop;

/// <summary>
/// The host's hold on its data folder: the folder must be one (not a file, nor under one), and one
/// Qinghe at a time plays on it, since two would each save their own coins over the other's. The lock
/// is an exclusive open of "qinghe.lock", which the system releases when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "qinghe.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>The line a second Qinghe on the same folder prints (and shows) before it exits.</summary>
    public static string AlreadyRunning(string folder) => $"Another Qinghe is running with this data folder ({folder}).";

    /// <summary>Makes the folder when needed and takes the lock; null with one line naming the path and the reason when either fails.</summary>
    public static DataFolderLock? TryTake(string folder, out string? error)
    {
        error = null;
        string? problem = FolderProblem(folder);
        if (problem is not null)
        {
            error = $"Qinghe cannot use the data folder {folder}: {problem}.";
            return null;
        }
        string path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(folder, stream);
        }
        catch (UnauthorizedAccessException)
        {
            // A folder nobody may write to cannot be spoilt by a second game either; the settings say
            // in the window that progress is not being saved.
            return new DataFolderLock(folder, null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            error = AlreadyRunning(folder);
            return null;
        }
        catch (IOException e)
        {
            error = $"Qinghe cannot use the data folder {folder}: its lock file {path} could not be made ({e.Message}).";
            return null;
        }
    }

    /// <summary>Why the folder cannot be used (it is a file, lies under one, cannot be made), or null.</summary>
    public static string? FolderProblem(string folder)
    {
        if (File.Exists(folder)) return "it is a file, not a folder";
        for (string? up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return $"{up} is a file, not a folder";
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"it could not be made ({e.Message})";
        }
        return null;
    }

    // Windows reports a sharing or lock violation; Unix, where the exclusive open is a flock, EWOULDBLOCK.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    public void Dispose() => _stream?.Dispose();
}
