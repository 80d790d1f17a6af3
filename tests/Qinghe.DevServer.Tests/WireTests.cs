/*
 * Tests the server at the level of bytes on a socket, where a client library could hide
 * differences in headers, encoding or framing. Post builds a form request as text, and RawAsync
 * sends such text over a new connection and splits the answer into head and JSON body. The last
 * test goes through HttpClient instead, because it needs a chunked body.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Qinghe.DevServer.Tests;

/// <summary>Requests written byte for byte as the game's HTTP helper sends them.</summary>
public sealed class WireTests
{
    /// <summary>
    /// Handles one request per connection. Reading to the end works only because the requests are
    /// HTTP/1.0 without keep-alive; on a connection the server held open, the read would wait.
    /// </summary>
    private static async Task<(string Head, JsonElement Body)> RawAsync(Uri server, string request)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        await using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.UTF8.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync(); // HTTP/1.0: the server closes after the reply
        // The first blank line ends the head. The body starts four characters later, after the two
        // line breaks.
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(split > 0, $"no reply head in '{text}'");
        return (text[..split], JsonDocument.Parse(text[(split + 4)..]).RootElement.Clone());
    }

    private static string Post(Uri server, string path, string body)
    {
        // Content-Length counts bytes, not characters: a Chinese character sent unescaped is one
        // char in the string but three bytes in UTF-8, and a length that is too small would cut
        // the body off.
        var bytes = Encoding.UTF8.GetByteCount(body);
        return $"POST {path} HTTP/1.0\r\nHost: {server.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
               $"Content-Length: {bytes}\r\n\r\n{body}";
    }

    [Fact]
    public async Task Http10_form_posts_and_gets_with_the_helpers_content_type_are_understood()
    {
        await using var server = await TestServer.StartAsync();
        var at = server.Host.AccountAddress;

        var (head, register) = await RawAsync(at, Post(at, "/app/v1/mobile/register",
            "imei=a%20b&androidId=x&address=y&mobileType=android&gameCode=qinghe"));
        // The request asked in HTTP/1.0, yet the status line is expected to say HTTP/1.1.
        Assert.StartsWith("HTTP/1.1 200", head);
        Assert.Contains("application/json", head);
        var udid = register.GetProperty("content").GetProperty("zpUdid").GetString();

        // Spaces as '+' and as %20, and a Chinese name in UTF-8, all decode alike.
        var (_, login) = await RawAsync(at, Post(at, "/app/v1/member/register",
            $"zpUdid={udid}&platformType=guest&nikename=%E5%B0%8F+%E9%9D%92%20PC&mobileType=android&gameCode=qinghe"));
        Assert.Equal("0", login.GetProperty("code").GetString());
        Assert.Equal("小 青 PC", login.GetProperty("content").GetProperty("nikename").GetString());

        // A GET that carries a Content-Type, with a trailing semicolon and no body; the server
        // must not reject it for that header.
        var (_, time) = await RawAsync(at,
            $"GET /app/v1/game/gettime HTTP/1.0\r\nHost: {at.Authority}\r\nContent-Type: text/html;charset=UTF-8;\r\n\r\n");
        Assert.Equal(JsonValueKind.Number, time.GetProperty("content").ValueKind);

        // An empty form, sent with Content-Length 0, still has to succeed on this path.
        var (_, empty) = await RawAsync(at, Post(at, "/app/v1/web/game/add", ""));
        Assert.Equal("0", empty.GetProperty("code").GetString());

        var pa = server.Host.ParamsAddress;
        var (paramsHead, list) = await RawAsync(pa,
            $"GET /gameserver/app/v1/gameParam/{TestServer.GameKey} HTTP/1.0\r\nHost: {pa.Authority}\r\n" +
            "Content-Type: text/html;charset=UTF-8;\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 200", paramsHead);
        // The code is a number here, while the account service sends it as a string.
        Assert.Equal(0, list.GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task An_oversized_chunked_body_is_refused_without_a_length_to_check_first()
    {
        await using var server = await TestServer.StartAsync();
        // A plain client, because chunked transfer needs HTTP/1.1 and the client in TestServer is
        // fixed to HTTP/1.0.
        using var http = new HttpClient();
        var body = new MemoryStream(Encoding.ASCII.GetBytes("userName=" + new string('a', 40_000)));
        using var content = new StreamContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Host.AccountAddress, "/app/v1/rank/upload"))
        {
            Content = content,
        };
        // The stream's length is known, so the client could announce it; chunking leaves
        // Content-Length out. The server can then notice the excess only while reading the 40,009
        // bytes.
        request.Headers.TransferEncodingChunked = true;

        using var response = await http.SendAsync(request);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal("1002", json.RootElement.GetProperty("code").GetString());
        Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty("msg").GetString()));
    }
}
