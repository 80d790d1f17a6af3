using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Qinghe.Engine;

namespace Qinghe.Game;

public static partial class HttpUtils
{
    /// <summary>Sends a file as one multipart part on a worker thread; the callback gets the reply or "".</summary>
    public static void AsyncUploadFile(string url, string path, string fileName, Action<string>? callback)
    {
        var log = Runtime.Current?.Log;
        var secrets = SDKData.Current;
        long ticks = NowTicks();
        StartWorker(() =>
        {
            string reply;
            try { reply = Upload(url, path, fileName, ticks); }
            catch (Exception e)
            {
                log?.Error("网络异常(HttpPost_File)" + Describe(e, secrets));
                reply = "";
            }
            Deliver(log, () => callback?.Invoke(reply));
        });
    }

    /// <summary>The multipart body as sent: boundary line, part header, the bytes, closing boundary.</summary>
    public static byte[] BuildMultipartBody(string boundary, string fileName, ReadOnlySpan<byte> fileBytes)
    {
        using var body = new MemoryStream();
        void Text(string s) { var b = Utf8.GetBytes(s); body.Write(b, 0, b.Length); }
        Text("\r\n--" + boundary + "\r\n");
        Text("Content-Disposition:form-data;name=\"file\";filename=\"" + SafeFileName(fileName) + "\"\r\nContent-Type:application/octet-stream\r\n\r\n");
        body.Write(fileBytes);
        Text("\r\n--" + boundary + "--\r\n");
        return body.ToArray();
    }

    /// <summary>The announced name with what could end the quoted header value removed (line breaks, quotes).</summary>
    public static string SafeFileName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        var sb = new StringBuilder(fileName.Length);
        foreach (char c in fileName)
            if (c is not ('\r' or '\n' or '"' or '\\') && !char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>The boundary: local time in ticks, upper-case hexadecimal.</summary>
    public static string MakeBoundary(long ticks) => ticks.ToString("X", CultureInfo.InvariantCulture);

    private static string Upload(string url, string path, string fileName, long ticks)
    {
        byte[] fileBytes = SaveImage(path);
        string boundary = MakeBoundary(ticks);
        byte[] body = BuildMultipartBody(boundary, fileName, fileBytes);

        // A fresh cookie store per upload, redirects followed.
        using var handler = new SocketsHttpHandler { UseCookies = true, CookieContainer = new System.Net.CookieContainer(), AllowAutoRedirect = true };
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data;charset=utf-8;boundary=" + boundary);
        request.Content.Headers.ContentLength = body.Length;
        return Send(client, request, DefaultTimeoutMilliseconds);
    }

    /// <summary>The whole file's bytes, opened for reading only.</summary>
    public static byte[] SaveImage(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // ---- ids ----

    /// <summary>A hexadecimal id: the product of a random UUID's bytes + 1, less the local time in ticks.</summary>
    public static string GuidTo16String()
    {
        long i = 1;
        foreach (byte b in GetGuid().ToByteArray()) i = unchecked(i * (b + 1));
        i = unchecked(i - NowTicks());
        return i.ToString("x", CultureInfo.InvariantCulture);
    }

    /// <summary>The first 8 bytes of a random UUID as a little-endian signed 64-bit number.</summary>
    public static long GuidToLongID() => System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(GetGuid().ToByteArray());

    private static Guid GetGuid() => Guid.NewGuid();

    private static long NowTicks() => (Runtime.Current?.Clock.Now ?? Qinghe.Engine.Clock.SystemNow).Ticks;
}
