/*
 * Checks the HTTP helpers from both ends: what a loopback FakeHttpServer received, and what the
 * caller got back or found in the log. The asynchronous helpers answer through a callback, so a
 * test passes the SetResult of a TaskCompletionSource and then takes the value through
 * Waiting.Result. Tests that send anything open a ServiceRun first, because its log holds the
 * lines they look for. Failures are provoked with odd server replies or with an address where
 * nothing listens.
 */
using System.Text;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class HttpUtilsTests
{
    /// <summary>
    /// Adds the pairs in argument order, which matters because the tests compare the encoded text
    /// and query strings exactly.
    /// </summary>
    private static OrderedFields Fields(params (string, string)[] pairs)
    {
        var f = new OrderedFields();
        foreach (var (k, v) in pairs) f.Add(k, v);
        return f;
    }

    [Fact]
    public void Parameters_are_joined_in_order_and_form_encoded()
    {
        // A space has to become %20; the plus sign that form encoding also knows would fail here.
        Assert.Equal("a=1&b=two%20words", HttpUtils.GetDicStringFormat(Fields(("a", "1"), ("b", "two words"))));
        // The keys go in as z, a and must come out that way, so sorting them would break this.
        Assert.Equal("z=1&a=2", HttpUtils.GetDicStringFormat(Fields(("z", "1"), ("a", "2"))));
        // Text is escaped byte by byte from UTF-8: 青 is E9 9D 92 and 禾 is E7 A6 BE. The & and =
        // inside a value become %26 and %3D, so they cannot be taken for separators.
        Assert.Equal("name=%E9%9D%92%E7%A6%BE&x=a%26b%3Dc", HttpUtils.GetDicStringFormat(Fields(("name", "青禾"), ("x", "a&b=c"))));
        Assert.Equal("", HttpUtils.GetDicStringFormat(new OrderedFields()));
        Assert.Equal("", HttpUtils.GetDicStringFormat(null));
    }

    [Fact]
    public void A_get_without_parameters_asks_for_the_address_unchanged_and_one_with_them_adds_the_query()
    {
        using var run = new ServiceRun();
        using var server = new FakeHttpServer(_ => Reply.Json("""{"code":0}"""));
        var plain = new TaskCompletionSource<string>();
        var withQuery = new TaskCompletionSource<(bool, string)>();

        // This overload takes no time-out and hands over only the text; the longer one below also
        // reports success as a bool.
        HttpUtils.AsyncHttpGet(server.Address + "/app/v1/game/gettime", null, plain.SetResult);
        Assert.Equal("""{"code":0}""", Waiting.Result(plain));
        HttpUtils.AsyncHttpGet(server.Address + "/rank", Fields(("zpUdid", "a b"), ("rankName", "normal")), 2000, (ok, text) => withQuery.SetResult((ok, text)));
        Assert.Equal((true, """{"code":0}"""), Waiting.Result(withQuery));

        // Sorted by path so that the indexes below are fixed: /app comes before /rank.
        var requests = server.Requests.OrderBy(r => r.Path).ToList();
        // Target is the raw request target, so this also proves that no bare question mark is
        // added when the fields are null.
        Assert.Equal("/app/v1/game/gettime", requests[0].Target);
        Assert.Equal("GET", requests[0].Method);
        Assert.Equal("text/html;charset=UTF-8;", requests[0].Header("Content-Type"));
        Assert.Equal("/rank?zpUdid=a%20b&rankName=normal", requests[1].Target);
    }

    [Fact]
    public void A_post_is_http_1_0_with_a_form_body_and_its_length()
    {
        using var run = new ServiceRun();
        using var server = new FakeHttpServer(_ => Reply.Json("ok"));
        var empty = new TaskCompletionSource<(bool, string)>();
        var filled = new TaskCompletionSource<string>();

        // An empty field list must still announce a length of 0 rather than leave the header out,
        // as the check on Content-Length below shows.
        HttpUtils.AsyncHttoPost(server.Address + "/empty", new OrderedFields(), 5000, (ok, text) => empty.SetResult((ok, text)));
        Assert.Equal((true, "ok"), Waiting.Result(empty));
        HttpUtils.AsyncHttoPost(server.Address + "/filled", Fields(("nikename", "青禾"), ("gameCode", "qinghe")), filled.SetResult);
        Assert.Equal("ok", Waiting.Result(filled));

        // Single throws unless exactly one request came for the path, so a repeated send would
        // fail the test too.
        var e = server.Requests.Single(r => r.Path == "/empty");
        Assert.Equal(("POST", "HTTP/1.0", "0"), (e.Method, e.Version, e.Header("Content-Length")));
        Assert.Empty(e.Body);
        var f = server.Requests.Single(r => r.Path == "/filled");
        Assert.Equal("application/x-www-form-urlencoded", f.Header("Content-Type"));
        Assert.Equal("nikename=%E9%9D%92%E7%A6%BE&gameCode=qinghe", f.BodyText);
        // The length counts encoded bytes, 43 here: 9 for "nikename=", 18 for the two characters,
        // 1 for &, 9 for "gameCode=" and 6 for the value. The server reads only as many bytes as
        // the header announces, so too small a number would show as cut text in the line above.
        Assert.Equal(f.Body.Length.ToString(), f.Header("Content-Length"));
        Assert.True(run.Log.Contains("发送请求信息:nikename=%E9%9D%92%E7%A6%BE&gameCode=qinghe"));
    }

    [Fact]
    public void Replies_are_read_as_utf8_text()
    {
        using var run = new ServiceRun();
        // The reply starts with EF BB BF, the UTF-8 byte order mark. The expected text lacks it,
        // so the helpers have to drop it while decoding.
        using var server = new FakeHttpServer(_ => new Reply.Bytes(200, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"msg":"青禾"}""")], true));

        Assert.Equal("""{"msg":"青禾"}""", HttpUtils.HttpGet(server.Address + "/x", null));
        Assert.Equal("""{"msg":"青禾"}""", HttpUtils.HttpPost_Dic(server.Address + "/x", null));
        Assert.True(run.Log.Contains("HttpGet URL:" + server.Address + "/x"));
    }

    /// <summary>
    /// Pairs a fault, which ServerFor turns into a server, with a fragment that the logged error
    /// must contain. A new row needs an arm in ServerFor, since an unknown name falls into its last
    /// arm.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no server", "connection" },
        { "never answers", "no reply within" },
        { "slow body", "no reply within" },
        { "error status", "500" },
        { "huge announced", "longer than" },
        { "huge unannounced", "longer than" },
    };

    /// <summary>
    /// Null stands for no server and makes the test use the dead address. The slow body has 12
    /// bytes at 200 ms each, about 2.4 s in all, so it overruns a 400 ms limit although no single
    /// gap does. Both huge replies are 3 &lt;&lt; 20 = 3,145,728 bytes; without an announced length
    /// the client can notice the excess only while reading.
    /// </summary>
    private static FakeHttpServer? ServerFor(string fault) => fault switch
    {
        "no server" => null,
        "never answers" => new FakeHttpServer(_ => Reply.Never),
        "slow body" => new FakeHttpServer(_ => Reply.Trickle("""{"code":"0"}""", 200)),
        "error status" => new FakeHttpServer(_ => Reply.Json("""{"code":"0"}""", 500)),
        "huge announced" => new FakeHttpServer(_ => new Reply.Bytes(200, new byte[3 << 20], true)),
        _ => new FakeHttpServer(_ => new Reply.Bytes(200, Enumerable.Repeat((byte)'x', 3 << 20).ToArray(), false)),
    };

    /// <summary>
    /// Runs a GET and a POST with an explicit time-out, and a GET with the default one, against the
    /// same fault. Each callback must still be called, with false and empty text, or the wait for
    /// it would not end well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_failure_becomes_an_empty_reply_and_false_with_an_error_line(string fault, string reason)
    {
        using var run = new ServiceRun();
        using var server = ServerFor(fault);
        string url = (server?.Address ?? ServiceRun.DeadAddress) + "/app/v1/mobile/register";
        var get = new TaskCompletionSource<(bool, string)>();
        var post = new TaskCompletionSource<(bool, string)>();
        var plain = new TaskCompletionSource<string>();

        // Only the time-out cases run into the short time-out; on a loaded machine a 3 MB reply can
        // take longer than that to pass its size limit, which would fail it for the wrong reason.
        int timeout = reason == "no reply within" ? 400 : 10_000;
        HttpUtils.AsyncHttpGet(url, null, timeout, (ok, text) => get.SetResult((ok, text)));
        HttpUtils.AsyncHttoPost(url, Fields(("a", "1")), timeout, (ok, text) => post.SetResult((ok, text)));
        HttpUtils.AsyncHttpGet(url, null, plain.SetResult);

        Assert.Equal((false, ""), Waiting.Result(get));
        Assert.Equal((false, ""), Waiting.Result(post));
        if (fault is not ("never answers" or "slow body")) Assert.Equal("", Waiting.Result(plain)); // the default time-out is long
        // The log is read once both replies are in, so the helpers have to write the error line
        // before they call back.
        var errors = run.Log.Captured.Where(e => e.Level == Qinghe.Engine.LogLevel.Error).Select(e => e.Message).ToList();
        // The prefix tells the GET's error from the POST's, as both go to the same address; the
        // reason is matched without regard to case.
        Assert.Contains(errors, m => m.StartsWith("网络异常(HttpGet)", StringComparison.Ordinal) && m.Contains(reason, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(errors, m => m.StartsWith("网络异常(HttpPost_Dic)", StringComparison.Ordinal) && m.Contains(reason, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_blocking_forms_answer_empty_on_failure()
    {
        using var run = new ServiceRun();

        // The blocking forms have no success flag, so a failure shows only as empty text and a log
        // line. An exception that escaped would fail the test here.
        Assert.Equal("", HttpUtils.HttpGet(ServiceRun.DeadAddress + "/x", Fields(("k", "v"))));
        Assert.Equal("", HttpUtils.HttpPost_Dic(ServiceRun.DeadAddress + "/x", Fields(("k", "v"))));
        Assert.True(run.Log.Contains("网络异常(HttpGet):"));
        Assert.True(run.Log.Contains("网络异常(HttpPost_Dic)"));
    }

    [Fact]
    public void A_callback_that_throws_does_not_take_the_worker_down()
    {
        using var run = new ServiceRun();
        using var server = new FakeHttpServer(_ => Reply.Json("{}"));
        var after = new TaskCompletionSource<string>();

        HttpUtils.AsyncHttpGet(server.Address, null, _ => throw new InvalidOperationException("boom"));
        // The throwing callback can fill no completion source, so the log is polled for its
        // message, for up to 60 seconds. Finding it shows that the exception was caught and
        // logged.
        Assert.True(SpinWait.SpinUntil(() => run.Log.Contains("boom"), 60_000));
        // A second request has to be answered as usual, which shows that callbacks still run after
        // one has thrown.
        HttpUtils.AsyncHttpGet(server.Address, null, after.SetResult);
        Assert.Equal("{}", Waiting.Result(after));
    }

    [Fact]
    public void Secret_keys_in_logged_addresses_are_masked()
    {
        using var run = new ServiceRun();
        string key = SDKData.TANSU_KEY;

        // The call blocks and fails, so by its return both the address line and the error line can
        // be checked for the key.
        HttpUtils.HttpGet(ServiceRun.DeadAddress + "/gameserver/app/v1/gameParam/" + key, null);

        Assert.Equal(32, key.Length);
        // Looks through every captured message, not only the address line, since an error text
        // could repeat the address.
        Assert.DoesNotContain(run.Log.Captured, e => e.Message.Contains(key, StringComparison.Ordinal));
        // Only the first four of the 32 characters stay readable, followed by eight asterisks.
        Assert.True(run.Log.Contains("/gameParam/" + key[..4] + "********"));
    }

    [Fact]
    public void Ids_are_hexadecimal_and_do_not_repeat()
    {
        // A set drops duplicates, so a count of 2000 means that no two ids were equal.
        var longs = Enumerable.Range(0, 2000).Select(_ => HttpUtils.GuidToLongID()).ToHashSet();
        Assert.Equal(2000, longs.Count);
        for (int i = 0; i < 200; i++)
        {
            string id = HttpUtils.GuidTo16String();
            // Up to 16 digits are allowed but fewer are accepted; the digit check below rejects
            // upper-case letters.
            Assert.InRange(id.Length, 1, 16);
            Assert.All(id, c => Assert.True(char.IsAsciiHexDigitLower(c) || char.IsAsciiDigit(c)));
        }
    }
}
