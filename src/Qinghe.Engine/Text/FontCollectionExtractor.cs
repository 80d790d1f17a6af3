/*
 * Turns one face of a font collection into a standalone font file, named so that a later call for
 * the same unchanged source finds it again. Extract has ReadFaceDirectory check the headers and
 * list the face's tables in tag order, then picks the file name, and calls WriteFace only when no
 * usable file is there. WriteFace opens the source again and goes through the tables twice, first
 * for offsets and checksums, then to copy them out. Malformed input is raised as
 * InvalidDataException in the helpers, and Extract turns it into a null result with a problem
 * text.
 */
using System.Buffers.Binary;
using System.Text;

namespace Qinghe.Engine;

/// <summary>
/// Takes one face out of a TrueType/OpenType collection (.ttc, .otc) into a font file of its own,
/// because the window's text renderer reads only single-face files. The face's tables are copied
/// as they are under a fresh table directory with correct checksums.
/// </summary>
public static class FontCollectionExtractor
{
    /// <summary>
    /// A tag is four ASCII bytes read as one big-endian number, so "t" (0x74) is the top byte.
    /// </summary>
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint HeadTag = 0x68656164;       // "head"
    private const uint CffTag = 0x43464620;        // "CFF "
    private const uint Cff2Tag = 0x43464632;       // "CFF2"
    /// <summary>
    /// Bounds on counts that come from the file, checked before they size a read: 512 tables make a
    /// directory of 8192 bytes.
    /// </summary>
    private const int MaxFaces = 1024;
    private const int MaxTables = 512;

    /// <summary>True when the file starts like a font collection.</summary>
    public static bool IsCollection(string path)
    {
        // A missing or locked file answers false, as does one shorter than four bytes.
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> tag = stackalloc byte[4];
            return f.Read(tag) == 4 && BinaryPrimitives.ReadUInt32BigEndian(tag) == CollectionTag;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Writes face <paramref name="faceIndex"/> of the collection at <paramref name="collectionPath"/>
    /// into <paramref name="folder"/> (once: a file already there for the same source is reused) and
    /// returns its path, or null with <paramref name="problem"/> saying why it could not be done.
    /// </summary>
    public static string? Extract(string collectionPath, int faceIndex, string folder, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(collectionPath);
            if (!info.Exists) { problem = $"'{collectionPath}' does not exist"; return null; }
            // Read even when the font was extracted before, because the extension in the file name
            // depends on the face's tables.
            var tables = ReadFaceDirectory(collectionPath, faceIndex, info.Length, out uint sfntVersion);
            // A CFF or CFF2 table alone is enough for .otf, even under version 0x00010000.
            string ext = sfntVersion == 0x4F54544F || tables.Any(t => t.Tag is CffTag or Cff2Tag) ? ".otf" : ".ttf";
            // Path, size, write time and face all enter the hash, so a changed source gets a new
            // name instead of a stale font. Face 2 of fonts.ttc becomes fonts-2-, eight hex digits
            // and the extension.
            string key = $"{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{faceIndex}";
            string name = $"{Path.GetFileNameWithoutExtension(info.Name)}-{faceIndex}-{Fnv1a(key):x8}{ext}";
            Directory.CreateDirectory(folder);
            string target = Path.Combine(folder, name);
            // Twelve bytes is only the header ahead of the table records, so a file no longer than
            // that is written again.
            if (File.Exists(target) && new FileInfo(target).Length > 12) return target;

            // Written beside the target under a unique name, then renamed: a crash or a second
            // process never leaves a half-written font under the final name.
            string temp = Path.Combine(folder, $".{name}.{Guid.NewGuid():N}.tmp");
            try
            {
                WriteFace(collectionPath, sfntVersion, tables, temp);
                File.Move(temp, target, overwrite: true);
            }
            finally
            {
                // After a successful rename the temporary name is gone, so this deletes only what
                // a failure left.
                if (File.Exists(temp)) File.Delete(temp);
            }
            return target;
        }
        catch (InvalidDataException e) { problem = $"'{collectionPath}' is not a readable font collection: {e.Message}"; }
        catch (IOException e) { problem = $"'{collectionPath}' could not be copied: {e.Message}"; }
        catch (UnauthorizedAccessException e) { problem = $"'{collectionPath}' could not be copied: {e.Message}"; }
        return null;
    }

    /// <summary>
    /// Offset counts from the start of the collection file, not of the face; Length leaves out any
    /// padding.
    /// </summary>
    private readonly record struct TableRecord(uint Tag, uint Offset, uint Length);

    /// <summary>
    /// Checks everything WriteFace relies on: at least one table, no tag twice, a 'head' table, and
    /// every table inside the file.
    /// </summary>
    private static List<TableRecord> ReadFaceDirectory(string path, int faceIndex, long fileLength, out uint sfntVersion)
    {
        using var f = File.OpenRead(path);
        var header = ReadExact(f, 0, 12);
        if (BinaryPrimitives.ReadUInt32BigEndian(header) != CollectionTag) throw new InvalidDataException("no collection header");
        uint faces = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (faces == 0 || faces > MaxFaces) throw new InvalidDataException($"{faces} faces");
        if (faceIndex < 0 || faceIndex >= faces) throw new InvalidDataException($"no face {faceIndex} among {faces}");
        // The face offsets follow the 12-byte header, four bytes each: face 2 is read at byte 20.
        uint faceOffset = BinaryPrimitives.ReadUInt32BigEndian(ReadExact(f, 12 + 4L * faceIndex, 4));
        var offsetTable = ReadExact(f, faceOffset, 12);
        sfntVersion = BinaryPrimitives.ReadUInt32BigEndian(offsetTable);
        if (sfntVersion is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException($"face {faceIndex} has an unknown version 0x{sfntVersion:x8}");
        int count = BinaryPrimitives.ReadUInt16BigEndian(offsetTable.AsSpan(4));
        if (count == 0 || count > MaxTables) throw new InvalidDataException($"face {faceIndex} lists {count} tables");
        var records = ReadExact(f, faceOffset + 12L, 16 * count);
        var tables = new List<TableRecord>(count);
        for (int i = 0; i < count; i++)
        {
            var r = records.AsSpan(16 * i);
            // Bytes 4 to 7 of a record hold the stored checksum; it is skipped because WriteFace
            // computes its own.
            var t = new TableRecord(BinaryPrimitives.ReadUInt32BigEndian(r), BinaryPrimitives.ReadUInt32BigEndian(r[8..]), BinaryPrimitives.ReadUInt32BigEndian(r[12..]));
            // Added as long: in 32 bits, 0xFFFFFFF0 + 0x20 would wrap to 0x10 and pass.
            if ((long)t.Offset + t.Length > fileLength) throw new InvalidDataException($"table '{TagName(t.Tag)}' runs past the end of the file");
            if (tables.Any(x => x.Tag == t.Tag)) throw new InvalidDataException($"table '{TagName(t.Tag)}' is listed twice");
            tables.Add(t);
        }
        if (!tables.Any(t => t.Tag == HeadTag)) throw new InvalidDataException($"face {faceIndex} has no 'head' table");
        // OpenType wants directory records in ascending tag order, since readers may search them
        // by halves.
        tables.Sort(static (a, b) => a.Tag.CompareTo(b.Tag));
        return tables;
    }

    /// <summary>
    /// Needs a target that does not exist yet and exactly one 'head' table. Tables are read again
    /// in the second pass rather than all held in memory; only 'head' is kept, because it is
    /// patched.
    /// </summary>
    private static void WriteFace(string source, uint sfntVersion, List<TableRecord> tables, string target)
    {
        using var input = File.OpenRead(source);
        int n = tables.Count;
        int directorySize = 12 + 16 * n;
        var checksums = new uint[n];
        var offsets = new uint[n];
        long at = directorySize;
        byte[]? head = null;
        for (int i = 0; i < n; i++)
        {
            offsets[i] = checked((uint)at);
            var data = ReadExact(input, tables[i].Offset, checked((int)tables[i].Length));
            if (tables[i].Tag == HeadTag)
            {
                if (data.Length < 12) throw new InvalidDataException("the 'head' table is too short");
                // The adjustment field at bytes 8 to 11 must count as zero in both the table's and
                // the file's checksum; its real value goes in once the total is known.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 0);
                head = data;
            }
            checksums[i] = Checksum(data);
            // Rounds up to a multiple of four: a table of 54 bytes takes 56.
            at += (data.Length + 3) & ~3;
        }

        var directory = new byte[directorySize];
        // The header's binary-search fields come from the largest power of two not above n: 10
        // tables give pow 8 and log 3, so 128, 3 and 32 are written.
        int pow = 1, log = 0;
        while (pow * 2 <= n) { pow *= 2; log++; }
        BinaryPrimitives.WriteUInt32BigEndian(directory, sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(4), (ushort)n);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(6), (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(8), (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(10), (ushort)(n * 16 - pow * 16));
        for (int i = 0; i < n; i++)
        {
            var r = directory.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(r, tables[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(r[4..], checksums[i]);
            BinaryPrimitives.WriteUInt32BigEndian(r[8..], offsets[i]);
            BinaryPrimitives.WriteUInt32BigEndian(r[12..], tables[i].Length);
        }
        // Every table starts on a four-byte boundary, so the file's sum is the directory's plus the tables'.
        uint total = Checksum(directory);
        foreach (var c in checksums) total = unchecked(total + c);
        // With this in the zeroed field, the sum over the whole file wraps to exactly 0xB1B0AFBA,
        // as the format requires. The 'head' record keeps the checksum taken with the field at
        // zero.
        BinaryPrimitives.WriteUInt32BigEndian(head!.AsSpan(8), unchecked(0xB1B0AFBA - total));

        using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
        output.Write(directory);
        Span<byte> pad = stackalloc byte[4];
        for (int i = 0; i < n; i++)
        {
            // The patched 'head' must come from memory; the source still holds the adjustment made
            // for the collection.
            var data = tables[i].Tag == HeadTag ? head! : ReadExact(input, tables[i].Offset, checked((int)tables[i].Length));
            output.Write(data);
            // Must match the rounding in the first pass, or the offsets already in the directory
            // would miss their tables.
            int padding = ((data.Length + 3) & ~3) - data.Length;
            if (padding > 0) output.Write(pad[..padding]);
        }
        // On disk before Extract renames it, so the final name does not point at unwritten data.
        output.Flush(flushToDisk: true);
    }

    private static byte[] ReadExact(FileStream f, long offset, int length)
    {
        // Checked in long arithmetic and before allocating, so a false length from the file does
        // not reserve a huge buffer.
        if (offset < 0 || offset + length > f.Length) throw new InvalidDataException($"a read at {offset} of {length} bytes runs past the end");
        var buffer = new byte[length];
        f.Position = offset;
        f.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>
    /// Sums big-endian 32-bit words with wraparound, filling the last word with zeros just as
    /// WriteFace pads: 01 02 03 04 05 gives 0x01020304 + 0x05000000 = 0x06020304.
    /// </summary>
    internal static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        int whole = data.Length & ~3;
        for (int i = 0; i < whole; i += 4) sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(data[i..]));
        if (whole < data.Length)
        {
            Span<byte> last = stackalloc byte[4];
            data[whole..].CopyTo(last);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(last));
        }
        return sum;
    }

    /// <summary>
    /// 32-bit FNV-1a gives the same value in every process, unlike string.GetHashCode, so a later
    /// run finds the extracted file by name.
    /// </summary>
    private static uint Fnv1a(string s)
    {
        uint h = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(s)) h = unchecked((h ^ b) * 16777619);
        return h;
    }

    /// <summary>
    /// For messages only; a byte outside ASCII shows as a question mark.
    /// </summary>
    private static string TagName(uint tag) => Encoding.ASCII.GetString([(byte)(tag >> 24), (byte)(tag >> 16), (byte)(tag >> 8), (byte)tag]);
}
