/*
 * Serves scripted HTTP replies over raw sockets, so tests can see the exact request and send
 * replies that are late, slow or of unstated length. One thread accepts connections and gives each
 * its own thread, which reads a request, records it, asks the test's rule for a Reply and writes
 * that out. Each connection carries one request and is then closed. Dispose ends the waiting
 * threads through the shared stop token and by closing the sockets.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qinghe.Services.Tests;

/// <summary>One request as it arrived on the wire.</summary>
public sealed record RawRequest(string Method, string Target, string Version, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
    public string Path => Target.Split('?')[0];
    /// <summary>
    /// Only the first question mark separates: "/a?b?c" gives the query "b?c".
    /// </summary>
    public string Query => Target.Contains('?') ? Target[(Target.IndexOf('?') + 1)..] : "";
    /// <summary>
    /// Read stores header names in lower case, so lowering the name here makes the lookup ignore
    /// case. A missing header gives null.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
}

/// <summary>How the server answers one request.</summary>
public abstract record Reply
{
    public static Reply Json(string body, int status = 200) => new Bytes(status, Encoding.UTF8.GetBytes(body), true);
    public static Reply Text(string body, int status = 200) => new Bytes(status, Encoding.UTF8.GetBytes(body), true);
    /// <summary>Keeps the connection open and never answers.</summary>
    public static Reply Never => new Silent();
    /// <summary>Sends the head, then one byte of the body every interval.</summary>
    public static Reply Trickle(string body, int intervalMs) => new Slow(Encoding.UTF8.GetBytes(body), intervalMs);

    /// <summary>
    /// With AnnounceLength false no Content-Length is sent, and the client learns the end of the
    /// body only from the closed connection.
    /// </summary>
    public sealed record Bytes(int Status, byte[] Body, bool AnnounceLength) : Reply;
    public sealed record Silent : Reply;
    public sealed record Slow(byte[] Body, int IntervalMs) : Reply;
}

/// <summary>A tiny HTTP server on 127.0.0.1 on a free port, answering each request by the test's rule
/// and keeping every request it read.</summary>
public sealed class FakeHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RawRequest, Reply> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<RawRequest> _requests = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public FakeHttpServer(Func<RawRequest, Reply> answer)
    {
        _answer = answer;
        _listener.Start();
        // The real port is known only once the listener has started, so this must follow Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        new Thread(AcceptLoop) { IsBackground = true, Name = "fake http" }.Start();
    }

    public int Port { get; }
    public string Address => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Returns a copy in the order in which the requests were fully read, so it stays stable while
    /// other threads add more.
    /// </summary>
    public IReadOnlyList<RawRequest> Requests => _requests.ToArray();

    private void AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = _listener.AcceptTcpClient(); }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            // Stopped before this thread first got to accept (a quick test on a loaded machine).
            catch (InvalidOperationException) { return; }
            _clients.Add(client);
            // A thread for each connection keeps a silent or slow reply from holding up the
            // others.
            new Thread(() => Serve(client)) { IsBackground = true }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        try
        {
            // Closes the connection on every way out, which is also what ends a body of
            // unannounced length.
            using var _ = client;
            var stream = client.GetStream();
            var request = Read(stream);
            if (request is null) return;
            // Recorded before the reply is written, so a test that has its answer will find the
            // request in the list.
            _requests.Enqueue(request);
            switch (_answer(request))
            {
                case Reply.Bytes b:
                    var head = $"HTTP/1.1 {b.Status} X\r\nContent-Type: application/json\r\n" +
                               (b.AnnounceLength ? $"Content-Length: {b.Body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
                    stream.Write(Encoding.ASCII.GetBytes(head));
                    stream.Write(b.Body);
                    break;
                case Reply.Silent:
                    // Holds the connection open until Dispose cancels the token.
                    _stop.Token.WaitHandle.WaitOne();
                    break;
                case Reply.Slow s:
                    stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {s.Body.Length}\r\nConnection: close\r\n\r\n"));
                    foreach (byte x in s.Body)
                    {
                        // The wait returns true only when the server is being stopped; a normal
                        // interval ends with false and the next byte goes out.
                        if (_stop.Token.WaitHandle.WaitOne(s.IntervalMs)) return;
                        stream.WriteByte(x);
                    }
                    break;
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Reads one request, or gives null when the client closes before the head is complete.
    /// </summary>
    private static RawRequest? Read(NetworkStream stream)
    {
        var head = new List<byte>();
        // Goes byte by byte up to the blank line, so that no byte of the body is taken along with
        // the head.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            int b = stream.ReadByte();
            if (b < 0) return null;
            head.Add((byte)b);
        }
        var lines = Encoding.UTF8.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        // A request without a length header, such as a plain GET, is taken to have no body.
        int length = headers.TryGetValue("content-length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may bring only part of the body, so the loop goes on until the announced
            // length is there or the client closes.
            int n = stream.Read(body, read, length - read);
            if (n <= 0) break;
            read += n;
        }
        return new RawRequest(first[0], first[1], first[2], headers, body);
    }

    public void Dispose()
    {
        // Cancelling first wakes the silent and slow replies. Stopping the listener then makes the
        // blocked accept throw, which ends its loop, and closing the clients frees threads still
        // reading or writing.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }
}
