/*
 * Sends GET and form POST requests for the services and reads their replies up to a size limit. A
 * public request method builds its address or body on the calling thread, then either runs Get or
 * Post directly or hands the work to StartWorker; both paths go through Send and ReadCapped. The
 * lower methods report trouble by throwing, and the public request methods catch that, log a
 * masked description and give back an empty text. Callbacks go through Deliver and run on the
 * worker thread, not on the caller's. DownloadBytes stands apart: it blocks and lets its
 * exceptions through.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Plain HTTP for the services: GET and form POST, blocking or on a worker thread of their own,
/// and a multipart upload. Failures never reach the caller: they are logged and become "" (and false).
/// </summary>
public static partial class HttpUtils
{
    /// <summary>Time-out of requests that take none, in milliseconds.</summary>
    public static int DefaultTimeoutMilliseconds { get => _timeoutSlot.Value; set => _timeoutSlot.Value = value; }
    /// <summary>
    /// Starts at 30 seconds; Send also falls back on it when a caller passes a time-out of zero or
    /// less.
    /// </summary>
    private static readonly RuntimeSlot<int> _timeoutSlot = new(() => 30_000);
    /// <summary>Replies longer than this many bytes are refused (a broken or hostile server).</summary>
    public static int MaxReplyBytes { get => _maxReplyBytesSlot.Value; set => _maxReplyBytesSlot.Value = value; }
    /// <summary>
    /// Starts at 1,048,576 bytes. A reply of exactly the limit is accepted, since both size tests
    /// use "greater than".
    /// </summary>
    private static readonly RuntimeSlot<int> _maxReplyBytesSlot = new(() => 1 << 20);

    private const string GetContentType = "text/html;charset=UTF-8;";
    /// <summary>
    /// Throwing on invalid input is not switched on, so malformed bytes in a reply become
    /// replacement characters instead of an exception.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// One client serves all threads, so connections are reused between requests. With cookies off,
    /// no reply can affect a later request through them, and the two-minute lifetime makes new
    /// connections look up the host name again.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request brings its own
    };

    // ---- GET ----

    public static string HttpGet(string url, IReadOnlyDictionary<string, string>? @params)
    {
        var log = Runtime.Current?.Log;
        var secrets = SDKData.Current;
        string address = WithQuery(url, @params);
        // Only the logged copy is masked; Get receives the full address.
        log?.Info("HttpGet URL:" + LogMask.Ids(secrets.Mask(address)));
        try { return Get(address, DefaultTimeoutMilliseconds); }
        catch (Exception e)
        {
            log?.Error("网络异常(HttpGet):" + Describe(e, secrets));
            return "";
        }
    }

    public static void AsyncHttpGet(string url, IReadOnlyDictionary<string, string>? @params, Action<string>? callback)
    {
        // Log and table are taken before the thread starts, so the worker reports to the run that
        // made the call even if the current run changes meanwhile.
        var log = Runtime.Current?.Log;
        var secrets = SDKData.Current;
        // Building the address here means the worker never reads the caller's map, which may be
        // changed as soon as this method returns.
        string address = WithQuery(url, @params);
        StartWorker(() =>
        {
            string reply;
            try { reply = Get(address, DefaultTimeoutMilliseconds); }
            catch (Exception e)
            {
                log?.Error("网络异常(HttpGet)" + Describe(e, secrets));
                reply = "";
            }
            // Kept outside the try above, so an exception from the callback is not taken for a
            // network failure and the callback is not called a second time.
            Deliver(log, () => callback?.Invoke(reply));
        });
    }

    /// <summary>
    /// The value of second goes to Send as milliseconds, so ten seconds is 10000. The flag lets the
    /// callback tell an empty reply (true, "") from a failure (false, "").
    /// </summary>
    public static void AsyncHttpGet(string url, IReadOnlyDictionary<string, string>? @params, int second, Action<bool, string>? callback)
    {
        var log = Runtime.Current?.Log;
        var secrets = SDKData.Current;
        string address = WithQuery(url, @params);
        StartWorker(() =>
        {
            bool ok;
            string reply;
            try { reply = Get(address, second); ok = true; }
            catch (Exception e)
            {
                log?.Error("网络异常(HttpGet)" + Describe(e, secrets));
                reply = "";
                ok = false;
            }
            Deliver(log, () => callback?.Invoke(ok, reply));
        });
    }

    // ---- form POST ----

    public static string HttpPost_Dic(string url, IReadOnlyDictionary<string, string>? @params)
    {
        var log = Runtime.Current?.Log;
        var secrets = SDKData.Current;
        string body = GetDicStringFormat(@params);
        log?.Info("发送请求信息:" + LogMask.Ids(secrets.Mask(body)));
        // Blocks the calling thread until the reply is read, the request fails or the time-out
        // ends.
        try { return Post(url, body, DefaultTimeoutMilliseconds); }
        catch (Exception e)
        {
            log?.Error("网络异常(HttpPost_Dic)" + Describe(e, secrets));
            return "";
        }
    }

    public static void AsyncHttoPost(string url, IReadOnlyDictionary<string, string>? @params, Action<string>? callback)
    {
        var log = Runtime.Current?.Log;
        var secrets = SDKData.Current;
        // Encoded on the calling thread, so later changes to the map cannot reach the request.
        string body = GetDicStringFormat(@params);
        log?.Info("发送请求信息:" + LogMask.Ids(secrets.Mask(body)));
        StartWorker(() =>
        {
            string reply;
            try { reply = Post(url, body, DefaultTimeoutMilliseconds); }
            catch (Exception e)
            {
                log?.Error("网络异常(HttpPost_Dic)" + Describe(e, secrets));
                reply = "";
            }
            Deliver(log, () => callback?.Invoke(reply));
        });
    }

    /// <summary>
    /// As with the GET overload, second counts milliseconds and the flag separates an empty reply
    /// from a failure.
    /// </summary>
    public static void AsyncHttoPost(string url, IReadOnlyDictionary<string, string>? @params, int second, Action<bool, string>? callback)
    {
        var log = Runtime.Current?.Log;
        var secrets = SDKData.Current;
        string body = GetDicStringFormat(@params);
        log?.Info("发送请求信息:" + LogMask.Ids(secrets.Mask(body)));
        StartWorker(() =>
        {
            bool ok;
            string reply;
            try { reply = Post(url, body, second); ok = true; }
            catch (Exception e)
            {
                log?.Error("网络异常(HttpPost_Dic)" + Describe(e, secrets));
                reply = "";
                ok = false;
            }
            Deliver(log, () => callback?.Invoke(ok, reply));
        });
    }

    // ---- the requests themselves ----

    private static string Get(string address, int timeoutMs)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        // The header belongs to content, so the GET carries an empty body to hold it.
        request.Content = new ByteArrayContent([]);
        // Added without validation so that the text is kept as written, trailing semicolon
        // included.
        request.Content.Headers.TryAddWithoutValidation("Content-Type", GetContentType);
        return Send(request, timeoutMs);
    }

    private static string Post(string url, string body, int timeoutMs)
    {
        byte[] bytes = Utf8.GetBytes(body);
        // The exact policy keeps the client from moving to a newer protocol version. HTTP/1.0 has
        // no chunked bodies, so the length has to be known beforehand, which the byte array
        // provides.
        using var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Version = HttpVersion.Version10,
            VersionPolicy = HttpVersionPolicy.RequestVersionExact,
            Content = new ByteArrayContent(bytes),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        request.Content.Headers.ContentLength = bytes.Length;
        return Send(request, timeoutMs);
    }

    private static string Send(HttpRequestMessage request, int timeoutMs) => Send(Client, request, timeoutMs);

    // Reads the whole reply as UTF-8 within the time-out; an error status, an over-long body or a
    // late reply all end in an exception that the public operations turn into "".
    internal static string Send(HttpClient client, HttpRequestMessage request, int timeoutMs)
    {
        // The shared client has no time-out of its own, so this source is the limit, and it spans
        // connecting, waiting for the headers and reading the body.
        using var cts = new CancellationTokenSource(timeoutMs > 0 ? timeoutMs : DefaultTimeoutMilliseconds);
        try
        {
            // Returning once the headers are in lets a bad status or an over-long reply be refused
            // before its body is read.
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            long? announced = response.Content.Headers.ContentLength;
            // Without a Content-Length the announced value is null and this comparison is false;
            // the count in ReadCappedBytes then enforces the limit.
            if (announced > MaxReplyBytes) throw new InvalidDataException($"the reply of {announced} bytes is longer than {MaxReplyBytes}");
            using var stream = response.Content.ReadAsStream(cts.Token);
            return ReadCapped(stream, cts.Token);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            // Nothing but the timer cancels this source, so the filter turns just a late reply
            // into a TimeoutException.
            throw new TimeoutException($"no reply within {timeoutMs} ms");
        }
    }

    /// <summary>A file's bytes from a web address (blocking; raises on failure), at most maxBytes.</summary>
    internal static byte[] DownloadBytes(Uri address, int maxBytes)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        using var cts = new CancellationTokenSource(DefaultTimeoutMilliseconds);
        using var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        using var stream = response.Content.ReadAsStream(cts.Token);
        // The caller's maxBytes applies here, not MaxReplyBytes, and the size is checked only
        // while reading.
        return ReadCappedBytes(stream, maxBytes, cts.Token);
    }

    private static string ReadCapped(Stream stream, CancellationToken token)
    {
        var bytes = ReadCappedBytes(stream, MaxReplyBytes, token).AsSpan();
        // GetString would keep a leading byte order mark as an invisible first character, which
        // could upset a caller that parses or compares the reply.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Utf8.GetString(bytes);
    }

    private static byte[] ReadCappedBytes(Stream stream, int maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            token.ThrowIfCancellationRequested();
            // The asynchronous read is used for its token, so a stalled connection ends with the
            // time-out; waiting on it keeps the method blocking.
            int read = stream.ReadAsync(chunk, token).AsTask().GetAwaiter().GetResult();
            if (read == 0) break;
            // Tested before writing, so the buffer never outgrows the limit. With maxBytes 20,000,
            // a first read of 16,384 is kept and a second of 5,000 throws, as the sum is 21,384.
            if (buffer.Length + read > maxBytes) throw new InvalidDataException($"the reply is longer than {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    // ---- plumbing ----

    private static string WithQuery(string url, IReadOnlyDictionary<string, string>? @params) =>
        @params is { Count: > 0 } ? url + "?" + GetDicStringFormat(@params) : url;

    /// <summary>key=value pairs joined by "&amp;", in the map's order, form-encoded as UTF-8.</summary>
    public static string GetDicStringFormat(IReadOnlyDictionary<string, string>? @params)
    {
        if (@params is null || @params.Count == 0) return "";
        var sb = new StringBuilder();
        foreach (var (key, value) in @params)
        {
            // Every pair adds at least "=", so a non-empty builder means a pair came before, even
            // one with an empty key.
            if (sb.Length > 0) sb.Append('&');
            // Escaping both sides keeps separators inside values apart from the real ones: a = "1
            // 2" and b = "x&y" give a=1%202&b=x%26y. A null value is sent as empty.
            sb.Append(Uri.EscapeDataString(key ?? "")).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return sb.ToString();
    }

    /// <summary>Requests of a run still on their worker threads (their callbacks included).</summary>
    public static int RequestsInFlight(Runtime runtime) => Volatile.Read(ref _inFlightSlot.In(runtime).Value);
    /// <summary>
    /// The box gives Interlocked and Volatile a field they can take by reference.
    /// </summary>
    private static readonly RuntimeSlot<System.Runtime.CompilerServices.StrongBox<int>> _inFlightSlot = new(() => new System.Runtime.CompilerServices.StrongBox<int>());

    // One worker thread per request, as the callers expect; background so a quit never waits for it.
    private static void StartWorker(Action work)
    {
        // Fetched once and captured, so the increment and the later decrement reach the same
        // counter even if the current run changes in between.
        var inFlight = _inFlightSlot.Value;
        // Counted before the thread starts, so a request is already visible in RequestsInFlight
        // when the calling method returns.
        Interlocked.Increment(ref inFlight.Value);
        new Thread(() =>
        {
            try { work(); }
            finally { Interlocked.Decrement(ref inFlight.Value); }
        }) { IsBackground = true, Name = "http request" }.Start();
    }

    // The callback runs on the worker thread; a failure inside it must not end the process.
    private static void Deliver(Log? log, Action callback)
    {
        try { callback(); }
        catch (Exception e) { log?.Exception(e, "an HTTP callback"); }
    }

    private static string Describe(Exception e, SDKData secrets)
    {
        // An HttpRequestException often wraps the real cause, such as a socket error, so one level
        // is unwrapped and shown in brackets after the outer message.
        var inner = e is HttpRequestException { InnerException: { } ie } ? ie : e;
        string message = inner == e ? e.Message : $"{e.Message} ({inner.Message})";
        // Masking comes last so that it covers both messages.
        return secrets.Mask(message);
    }
}
