using System.Net;
using System.Text.Json;

namespace Qinghe.DevServer.Tests;

/// <summary>The online-parameter list: its shape, the seeded values and values set at start.</summary>
public sealed class ParamsTests
{
    private static Dictionary<string, string> Values(Reply reply) =>
        reply.Json.GetProperty("dataList").EnumerateArray()
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("value").GetString()!);

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task The_list_has_the_keys_and_types_the_client_stores(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);

        var reply = await server.GetParamsAsync(TestServer.GameKey);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var root = reply.Json;
        Assert.Equal(new[] { "code", "dataCount", "message", "dataList" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, root.GetProperty("code").ValueKind);
        Assert.Equal(0, root.GetProperty("code").GetInt32());
        Assert.Equal(JsonValueKind.String, root.GetProperty("message").ValueKind);
        var list = root.GetProperty("dataList").EnumerateArray().ToList();
        Assert.Equal(list.Count, root.GetProperty("dataCount").GetInt32());
        Assert.All(list, e =>
        {
            Assert.Equal(new[] { "name", "value", "remark" }, e.EnumerateObject().Select(p => p.Name));
            Assert.All(e.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        });
        Assert.Equal(list.Count, list.Select(e => e.GetProperty("name").GetString()).Distinct().Count());
        var values = Values(reply);
        Assert.Equal("1", values["ShowBanner"]);
        Assert.Equal("3", values["InterCount"]);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Values_set_at_start_override_shared_ones_and_a_games_own_stay_its_own(Backend backend)
    {
        const string otherKey = "ffffffffffffffffffffffffffffffff";
        await using var server = await TestServer.StartAsync(backend, configure: o =>
        {
            o.Params.Add(new ParamSetting("", "ShowBanner", "0"));
            o.Params.Add(new ParamSetting("", "NewFlag", "on", "added by hand"));
            o.Params.Add(new ParamSetting(TestServer.GameKey.ToUpperInvariant(), "InterCount", "7"));
        });

        var mine = await server.GetParamsAsync(TestServer.GameKey);
        var other = await server.GetParamsAsync(otherKey);

        var names = mine.Json.GetProperty("dataList").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal("ZYVersion", names[0]);
        Assert.Equal("NewFlag", names[^1]);
        Assert.Equal(("0", "on", "7"), (Values(mine)["ShowBanner"], Values(mine)["NewFlag"], Values(mine)["InterCount"]));
        Assert.Equal(("0", "3"), (Values(other)["ShowBanner"], Values(other)["InterCount"]));
        // A setting without a remark keeps the seeded one.
        var banner = mine.Json.GetProperty("dataList").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "ShowBanner");
        Assert.NotEqual("", banner.GetProperty("remark").GetString());
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task An_unknown_path_on_the_params_server_is_a_json_404(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);

        using var response = await server.Http.GetAsync(new Uri(server.Host.ParamsAddress, "gameserver/app/v1/other"));
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.NotEqual(0, json.RootElement.GetProperty("code").GetInt32());
    }
}
