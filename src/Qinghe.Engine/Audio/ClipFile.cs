using System.IO.Compression;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Qinghe.Engine;

/// <summary>
/// A clip's samples as the sound cache keeps them (one zlib stream after the header), open for as long
/// as the clip lives: a cache folder trimmed by another run cannot take the file away while it plays.
/// Any number of readers share the handle, each reading at its own offset.
/// </summary>
internal sealed class ClipFile
{
    private readonly SafeFileHandle _handle;
    private readonly long _offset, _length;

    public ClipFile(SafeFileHandle handle, long offset, long length, int sampleCount)
    {
        _handle = handle;
        _offset = offset;
        _length = length;
        SampleCount = sampleCount;
    }

    public int SampleCount { get; }

    /// <summary>A reader from the first sample on.</summary>
    public Reader OpenReader() => new(this);

    /// <summary>
    /// Reads the samples in order. Past the last sample it makes the stream check its checksum, so a
    /// file damaged since it was opened throws <see cref="InvalidDataException"/> rather than playing on.
    /// </summary>
    public sealed class Reader : IDisposable
    {
        private readonly ZLibStream _z;
        private readonly int _count;
        private int _read;

        internal Reader(ClipFile file)
        {
            _count = file.SampleCount;
            _z = new ZLibStream(new Window(file._handle, file._offset, file._length), CompressionMode.Decompress);
        }

        /// <summary>Fills <paramref name="dest"/> unless the samples end first; the samples read.</summary>
        public int Read(Span<short> dest)
        {
            int n = Math.Min(dest.Length, _count - _read);
            if (n > 0)
            {
                var bytes = MemoryMarshal.AsBytes(dest[..n]);
                if (_z.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) != bytes.Length)
                    throw new InvalidDataException("cut short");
                _read += n;
            }
            if (_read == _count) CheckEnd();
            return n;
        }

        private bool _checked;

        private void CheckEnd()
        {
            if (_checked) return;
            _checked = true;
            Span<byte> past = stackalloc byte[16];
            if (_z.Read(past) != 0) throw new InvalidDataException("longer than its size");
        }

        public void Dispose() => _z.Dispose();
    }

    // One reader's view of the packed bytes: reads at its own offset, so readers never share a position.
    private sealed class Window(SafeFileHandle handle, long start, long length) : Stream
    {
        private long _at;

        public override int Read(Span<byte> buffer)
        {
            int n = (int)Math.Min(buffer.Length, length - _at);
            if (n <= 0) return 0;
            int got = RandomAccess.Read(handle, buffer[..n], start + _at);
            _at += got;
            return got;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => _at; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
