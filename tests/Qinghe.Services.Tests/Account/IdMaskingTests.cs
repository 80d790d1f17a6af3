/*
 * Checks that device and account ids are cut short before they reach the log. One test gives JSON
 * and query texts straight to LogMask.Ids and compares the whole result. The other runs a guest
 * login against a local fake server and searches the captured log for the full ids.
 */
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class IdMaskingTests
{
    /// <summary>
    /// At most four characters of a value stay: 0123456789 becomes 0123****. The three letters abc
    /// become ab****, so a short id is not logged whole, and an empty value stays empty. In the
    /// third row zpAccount stands as a value, not a key, and is left alone.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"0","content":{"zpUdid":"0123456789abcdef"}}""", """{"code":"0","content":{"zpUdid":"0123****"}}""")]
    [InlineData("""{"content":{"zpAccount" : "abcdefgh","nikename":"n"}}""", """{"content":{"zpAccount" : "abcd****","nikename":"n"}}""")]
    [InlineData("zpUdid=0123456789&rankName=normal&x=zpAccount", "zpUdid=0123****&rankName=normal&x=zpAccount")]
    [InlineData("http://h/p?a=1&zpAccount=abcdefgh", "http://h/p?a=1&zpAccount=abcd****")]
    [InlineData("zpUdid=&b=2", "zpUdid=&b=2")]
    [InlineData("zpUdid=abc", "zpUdid=ab****")]
    [InlineData("imei=0123456789&androidId=0123456789&address=0123456789&mobileType=android",
        "imei=0123****&androidId=0123****&address=0123****&mobileType=android")]
    [InlineData("""{"imei":"0123456789","mobileType":"android"}""", """{"imei":"0123****","mobileType":"android"}""")]
    public void Device_and_account_ids_are_cut_short_for_the_log(string text, string logged) =>
        Assert.Equal(logged, LogMask.Ids(text));

    [Fact]
    public void The_log_of_a_login_never_holds_the_whole_ids()
    {
        using var server = new FakeHttpServer(_ => Reply.Json("""{"code":"0","content":{"zpAccount":"acc-secret-123","nikename":"Ann"}}"""));
        using var run = new ServiceRun();
        SDKData.Override(run.Runtime, "ACCOUNT_SERVER_URL", server.Address);
        // Stored before the client reads it, so the login request carries a known id, which the
        // log must show as udid****.
        run.Runtime.Settings.SetString(SDKService.UdidKey, "udid-secret-456");
        var client = SDKService.Instance;
        client.getDeviceInfo();
        client.startRegister(null);
        bool done = false;

        client.loginWithGuest((_, _) => done = true);
        Assert.True(run.WaitFor(() => done));

        // The client itself keeps the whole id; only the logged text is shortened.
        Assert.Equal("acc-secret-123", client._zpAccount);
        Assert.DoesNotContain(run.Log.Captured, e => e.Message.Contains("acc-secret-123") || e.Message.Contains("udid-secret-456"));
        Assert.True(run.Log.Contains("发送请求信息:zpUdid=udid****&platformType=guest"));
        Assert.True(run.Log.Contains("坦苏sdk:游客登录<={\"code\":\"0\",\"content\":{\"zpAccount\":\"acc-****\""));
    }
}
