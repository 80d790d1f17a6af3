using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>The spot tools in the window, played with the X pointer from what the status file shows.</summary>
public class SpotToolWindowTests
{
    [WindowFact]
    public void A_level_with_the_needle_and_the_swabs_is_played_to_its_end_screen_with_the_pointer_alone()
    {
        // The foot level that brings the needle, its swab and the pustule swab, with the needle and its swab unlocked
        // (it is then the only tool of its foot that a level may drop, so it stays).
        string settings = $$"""
            "LevelFootId":{"int":{{NeedleLevel()}}},"Tool18_Needle_IsUnclock":{"int":1},"Tool18_Needle_UnlockProgress":{"float":100},
            "Tool19_Cotton_swab_IsUnclock":{"int":1},"Tool19_Cotton_swab_UnlockProgress":{"float":100}
            """;
        using var game = new GameWindowProcess(values: settings);
        var player = new PointerPlayer(game);
        var s = player.PlayUntilEndScreens(1, perLevel: TimeSpan.FromMinutes(6));
        Assert.Equal("end", Screen(s));
        Assert.Contains("Needle", player.ToolsSeen);
        Assert.Contains("Cotton_swab", player.ToolsSeen);
        Assert.Contains("CottonSwab", player.ToolsSeen);
    }

    /// <summary>The index in the shipped foot list of the level whose one foot brings the needle and the two swabs.</summary>
    private static int NeedleLevel() => ShippedFootLevels.IndexOf("Needle", "Cotton_swab", "CottonSwab");
}
