namespace Qinghe.Engine;

/// <summary>
/// The file chores the disk caches share. A cache is never needed: whatever the folder refuses is
/// swallowed and the thing is simply made again next time.
/// </summary>
internal static class CacheFolder
{
    /// <summary>Writes through a temp file renamed over <paramref name="path"/>, so readers see the old
    /// file or the whole new one; false, with no temp file left, when the folder refuses.</summary>
    public static bool WriteWhole(string folder, string path, Action<FileStream> write)
    {
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                write(file);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Once the folder's <paramref name="pattern"/> files pass <paramref name="over"/> bytes, the least
    /// recently written go until they are down to <paramref name="downTo"/>.</summary>
    public static void Trim(string folder, string pattern, long over, long downTo)
    {
        try
        {
            var files = new DirectoryInfo(folder).GetFiles(pattern);
            long total = files.Sum(f => f.Length);
            if (total <= over) return;
            foreach (var f in files.OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= downTo) break;
                total -= f.Length;
                TryDelete(f.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Marks a file just used: trimming goes by the last write.</summary>
    public static void Touch(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
