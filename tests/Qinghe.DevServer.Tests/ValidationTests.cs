/*
 * Checks how the server refuses bad requests: single bad fields, bodies that are no small form,
 * hidden characters in names, unknown paths and malformed game keys. Endpoints holds one valid
 * request per endpoint with placeholders for ids, and the field tests start from it, changing one
 * field at a time so that a refusal can be blamed on that field. A separate test sends the
 * templates unchanged to show that they succeed. Each test starts its own server, so nothing
 * stored by one case can affect another.
 */
using System.Net;
using System.Text.Json;

namespace Qinghe.DevServer.Tests;

/// <summary>Bad input gets HTTP 200 with a non-zero "code" and a "msg", and changes nothing.</summary>
public sealed class ValidationTests
{
    /// <summary>
    /// Markers used in BadFields in place of a value. Dup sends the field twice with its valid
    /// value, and Gone leaves the field out; neither text is itself sent.
    /// </summary>
    private const string Dup = "<twice>";
    private const string Gone = "<missing>";

    /// <summary>
    /// A valid request per endpoint, keyed by the short name the test data uses. The values {udid}
    /// and {account} stand for ids that exist only once a server runs, so each test fills them in.
    /// A new required field on the server must be added here too, or the bad cases would be refused
    /// for the wrong reason.
    /// </summary>
    private static readonly Dictionary<string, (string Method, string Path, (string Key, string Value)[] Fields)> Endpoints = new()
    {
        ["register"] = ("POST", "/app/v1/mobile/register",
            [("imei", "hw"), ("androidId", "hw"), ("address", "hw"), ("mobileType", "android"), ("gameCode", TestServer.Game)]),
        ["guest"] = ("POST", "/app/v1/member/register",
            [("zpUdid", "{udid}"), ("platformType", "guest"), ("nikename", "PC"), ("mobileType", "android"), ("gameCode", TestServer.Game)]),
        ["platform"] = ("POST", "/app/v1/member/register",
            [("zpUdid", "{udid}"), ("platformType", "wechat"), ("platformAccount", "u1"), ("nikename", "PC"), ("head", ""),
             ("mobileType", "android"), ("gameCode", TestServer.Game)]),
        ["rename"] = ("POST", "/app/v1/member/modifyname",
            [("nikename", "New"), ("gameCode", TestServer.Game), ("zpUdid", "{udid}")]),
        ["upload"] = ("POST", "/app/v1/rank/upload",
            [("zpUdid", "{account}"), ("userHead", "1"), ("userName", "Ann"), ("rankName", "normal"), ("userScore", "1.5"),
             ("mobileType", "android"), ("gameCode", TestServer.Game)]),
        ["today"] = ("GET", "/app/v1/rank/today",
            [("zpUdid", "{account}"), ("rankName", "normal"), ("mobileType", "android"), ("gameCode", TestServer.Game)]),
        ["total"] = ("GET", "/app/v1/rank/total",
            [("zpUdid", "{account}"), ("rankName", "normal"), ("mobileType", "android"), ("gameCode", TestServer.Game)]),
    };

    /// <summary>
    /// Endpoint, field, bad value and expected code. A missing, repeated or ill-formed field gives
    /// 1001. Well-formed ids that match nothing give 2000 where a device is expected and 2001 where
    /// an account is, so sending an account as a device gives 2000 and a device as an account 2001.
    /// A known account under another game also gives 2001. Renaming on a device that has registered
    /// but not logged in gives 2002.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFields => new()
    {
        { "register", "imei", Gone, "1001" },
        { "register", "androidId", "", "1001" },
        { "register", "address", new string('a', 129), "1001" },
        { "register", "imei", "a\u0001b", "1001" },
        { "register", "mobileType", "and roid", "1001" },
        { "register", "gameCode", Gone, "1001" },
        { "register", "gameCode", Dup, "1001" },
        { "guest", "zpUdid", Gone, "1001" },
        { "guest", "zpUdid", "0123456789abcdef0123456789abcdef", "2000" },
        { "guest", "zpUdid", "not-an-id", "2000" },
        { "guest", "zpUdid", "{account}", "2000" },
        { "guest", "nikename", "", "1001" },
        { "guest", "nikename", new string('名', 65), "1001" },
        { "guest", "platformType", Gone, "1001" },
        { "platform", "platformAccount", Gone, "1001" },
        { "platform", "head", new string('h', 513), "1001" },
        { "rename", "zpUdid", "0123456789abcdef0123456789abcdef", "2000" },
        { "rename", "zpUdid", "{fresh}", "2002" },
        { "rename", "nikename", "", "1001" },
        { "rename", "nikename", "line\nbreak", "1001" },
        { "upload", "userScore", "abc", "1001" },
        { "upload", "userScore", "NaN", "1001" },
        { "upload", "userScore", "Infinity", "1001" },
        { "upload", "userScore", "1e16", "1001" },
        { "upload", "userScore", "", "1001" },
        { "upload", "userHead", "x", "1001" },
        { "upload", "userHead", "-1", "1001" },
        { "upload", "userHead", "1.5", "1001" },
        { "upload", "userHead", "99999999999", "1001" },
        { "upload", "userName", new string('n', 65), "1001" },
        { "upload", "rankName", "a/b", "1001" },
        { "upload", "zpUdid", "0123456789abcdef0123456789abcdef", "2001" },
        { "upload", "zpUdid", "{udid}", "2001" },
        { "upload", "gameCode", "another-game", "2001" },
        { "upload", "zpUdid", Dup, "1001" },
        { "today", "rankName", Gone, "1001" },
        { "today", "zpUdid", "0123456789abcdef0123456789abcdef", "2001" },
        { "total", "gameCode", "another-game", "2001" },
        { "total", "mobileType", "", "1001" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task A_bad_field_is_refused_with_a_code_and_msg(string endpoint, string field, string value, string code)
    {
        await using var server = await TestServer.StartAsync();
        var (udid, account) = await server.NewPlayerAsync("Ann");
        // A second device that never logs in, so it has an id but no account; the {fresh} case
        // needs exactly that.
        var fresh = await server.RegisterAsync("fresh");
        // Text without a placeholder passes through unchanged, so this can be applied to template
        // values and bad values alike.
        string Fill(string v) => v.Replace("{udid}", udid).Replace("{account}", account).Replace("{fresh}", fresh);

        var (method, path, baseFields) = Endpoints[endpoint];
        var fields = new List<(string, string)>();
        foreach (var (k, v) in baseFields)
        {
            // Rebuilds the form in template order and alters the field under test. For "upload",
            // "userHead", "x", the other six fields keep their valid values and userHead is sent
            // as "x"; with Gone no branch adds the field, so six fields are sent.
            if (k != field) fields.Add((k, Fill(v)));
            else if (value == Dup) fields.AddRange([(k, Fill(v)), (k, Fill(v))]);
            else if (value != Gone) fields.Add((k, Fill(value)));
        }

        var reply = method == "POST" ? await server.PostAsync(path, [.. fields]) : await server.GetAsync(path, [.. fields]);

        reply.AssertRefused(code);
        // No valid score was sent in this test, so the total ranking must still be empty. An
        // upload that was refused but stored anyway would show up here as 1.
        var total = (await server.RankingAsync(account, today: false)).AssertOk();
        Assert.Equal(0, total.Content.GetProperty("total").GetInt32());
    }

    /// <summary>
    /// Guards the test above: if a template were itself invalid, its bad cases could be refused for
    /// a reason other than the field they change.
    /// </summary>
    [Fact]
    public async Task The_valid_forms_the_bad_cases_start_from_succeed()
    {
        await using var server = await TestServer.StartAsync();
        var (udid, account) = await server.NewPlayerAsync("Ann");

        // One player serves the whole loop, because the templates refer only to a device that has
        // logged in and to its account.
        foreach (var (name, (method, path, fields)) in Endpoints)
        {
            var filled = fields.Select(f => (f.Key, f.Value.Replace("{udid}", udid).Replace("{account}", account))).ToArray();
            var reply = method == "POST" ? await server.PostAsync(path, filled) : await server.GetAsync(path, filled);
            // Compares the code directly so that a failure names the endpoint and shows the reply
            // text.
            Assert.True(reply.Code == "0", $"{name}: {reply.Text}");
        }
    }

    /// <summary>
    /// Label, body and content type. The first two bodies have the wrong type. The third is a
    /// proper form of 20,009 bytes in a single field. The last has 200 tiny fields but only 1,289
    /// bytes, so it is refused for its number of fields and not for its size.
    /// </summary>
    public static TheoryData<string, string, string> BadBodies => new()
    {
        { "json", "{\"userScore\":1}", "application/json" },
        { "multipart", "--x\r\n\r\n--x--", "multipart/form-data; boundary=x" },
        { "too large", "userName=" + new string('a', 20_000), "application/x-www-form-urlencoded" },
        { "too many fields", string.Join("&", Enumerable.Range(0, 200).Select(i => $"f{i}=1")), "application/x-www-form-urlencoded" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_that_is_no_small_form_is_refused(string what, string body, string contentType)
    {
        await using var server = await TestServer.StartAsync();

        var reply = await server.PostRawAsync("/app/v1/rank/upload", body, contentType);

        // The label appears in the failure message, since the bodies themselves are too long or
        // too alike to tell the cases apart.
        Assert.True(reply.Code == "1002", $"{what}: {reply.Text}");
        reply.AssertRefused();
    }

    /// <summary>
    /// The bodies are written already encoded, with %00 in the middle of a value, as a whole value
    /// and at the end of one, on three different endpoints.
    /// </summary>
    [Theory]
    [InlineData("rank/upload", "userName=a%00b&rankName=normal")]
    [InlineData("member/modifyname", "nikename=%00&gameCode=qinghe")]
    [InlineData("mobile/register", "imei=hw%00&androidId=hw&address=hw&mobileType=android&gameCode=qinghe")]
    public async Task A_null_character_in_a_form_is_refused_as_such(string path, string body)
    {
        await using var server = await TestServer.StartAsync();

        var reply = await server.PostRawAsync("/app/v1/" + path, body);

        reply.AssertRefused();
        Assert.Contains("null character", reply.Msg);
        // A form reader can fail for several reasons; this makes sure that the null character is
        // not reported as a form with too many fields.
        Assert.DoesNotContain("too many", reply.Msg);
    }

    /// <summary>
    /// Endpoint and a name with one hidden character at the start, in the middle or at the end, so
    /// a check that only trims or looks at the edges would not pass.
    /// </summary>
    public static TheoryData<string, string> HiddenNames => new()
    {
        { "guest", "Ann\u202Enohtyp" },  // reverses what follows
        { "guest", "\u200BAnn" },        // zero width space
        { "rename", "\uFEFFAnn" },       // byte order mark
        { "rename", "A\u2066nn" },       // isolate
        { "upload", "Ann\u200F" },       // right-to-left mark
        { "upload", "Ann\u2028" },       // line separator
    };

    [Theory]
    [MemberData(nameof(HiddenNames))]
    public async Task A_name_with_invisible_or_text_reversing_characters_is_refused_with_the_name_rule(string endpoint, string name)
    {
        await using var server = await TestServer.StartAsync();
        var (udid, account) = await server.NewPlayerAsync("Ann");
        // Uploads carry the player's name in userName, while login and rename carry it in
        // nikename.
        string field = endpoint == "upload" ? "userName" : "nikename";
        var (method, path, baseFields) = Endpoints[endpoint];
        var fields = baseFields.Select(f => (f.Key, f.Key == field ? name : f.Value.Replace("{udid}", udid).Replace("{account}", account))).ToArray();

        // The three endpoints in HiddenNames are POST, so no choice of method is needed here.
        var reply = await server.PostAsync(path, fields);

        reply.AssertRefused("1001");
        // The whole message is compared because 1001 also covers missing and overlong fields; the
        // code alone would not show that the name rule refused it.
        Assert.Equal($"field {field} may hold no control, invisible or text-reversing characters", reply.Msg);
    }

    /// <summary>
    /// The counterpart to the test above. U+200D joins two emoji into one and U+200C separates
    /// letters in Persian; both are invisible but part of correct text, so the name rule must let
    /// them through.
    /// </summary>
    [Fact]
    public async Task A_name_with_joiners_as_emoji_and_scripts_use_them_is_accepted()
    {
        await using var server = await TestServer.StartAsync();
        var (udid, _) = await server.NewPlayerAsync("Ann");

        var reply = await server.PostAsync("/app/v1/member/modifyname", ("nikename", "👩\u200D🌾 می\u200Cخواهم"), ("gameCode", TestServer.Game), ("zpUdid", udid));

        Assert.True(reply.Code == "0", reply.Text);
    }

    /// <summary>
    /// Unlike a bad field, which is answered with HTTP 200, a wrong path or method shows in the
    /// HTTP status as well, and the body repeats that status as its code. A known path with the
    /// wrong method gives 405, an unknown path 404.
    /// </summary>
    [Theory]
    [InlineData("GET", "/app/v1/rank/upload", HttpStatusCode.MethodNotAllowed, "405")]
    [InlineData("POST", "/app/v1/rank/today", HttpStatusCode.MethodNotAllowed, "405")]
    [InlineData("GET", "/app/v1/crash/report", HttpStatusCode.NotFound, "404")]
    [InlineData("GET", "/", HttpStatusCode.NotFound, "404")]
    public async Task Unknown_paths_and_methods_get_a_json_refusal(string method, string path, HttpStatusCode status, string code)
    {
        await using var server = await TestServer.StartAsync();

        var reply = method == "GET" ? await server.GetAsync(path) : await server.PostAsync(path);

        Assert.Equal(status, reply.Status);
        Assert.Equal(code, reply.Code);
        Assert.False(string.IsNullOrEmpty(reply.Msg));
    }

    /// <summary>
    /// A short non-hex word, 31 hex digits, 32 characters ending in a "g", and 33 hex digits: each
    /// breaks the form of the 32-digit key by its length, its characters or both.
    /// </summary>
    [Theory]
    [InlineData("xyz")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public async Task A_malformed_game_key_gets_an_error_status_so_the_client_keeps_its_stored_list(string key)
    {
        await using var server = await TestServer.StartAsync();

        var reply = await server.GetParamsAsync(key);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // The params service has its own reply shape: a numeric code, "message" in place of "msg",
        // and a dataList that must be present and empty even on an error.
        Assert.Equal(JsonValueKind.Number, reply.Json.GetProperty("code").ValueKind);
        Assert.NotEqual(0, reply.Json.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(reply.Json.GetProperty("message").GetString()));
        Assert.Empty(reply.Json.GetProperty("dataList").EnumerateArray());
    }
}
