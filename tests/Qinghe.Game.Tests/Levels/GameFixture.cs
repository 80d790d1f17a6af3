using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

/// <summary>A headless game with the real tool records and small level lists written by the test.</summary>
internal static class GameFixture
{
    public static string AssetFolder => Path.Combine(AppContext.BaseDirectory, "GameAssets");

    /// <summary>A bare session on the game's assets; the test installs what it needs.</summary>
    public static HeadlessHost NewHost(string? dataFolder = null, int seed = 7) =>
        GameSession.Start(new GameSessionOptions { Seed = seed, DataFolder = dataFolder, Install = SessionInstall.Nothing });

    /// <summary>Steps until the game scene's level is built (it is built over several frames).</summary>
    public static void StepUntilLevelBuilt(HeadlessHost host)
    {
        host.Step();
        bool built = host.RunUntil(() => GameManager.instance?.GameState is not (null or GameState.Default or GameState.Ready), 600);
        Assert.True(built, "The level was not built within 600 frames.\n" +
            string.Join("\n", host.Runtime.Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
    }

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qinghe-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A reserve list whose first level is playable on a fresh install.</summary>
    public const string SmallReserve = """
        { "_levelDatas": [
          { "levelId": 10, "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] },
          { "levelId": 11, "footType": "surface", "footName": "Mongoloid", "toolInfos": [ { "toolId": 0, "toolMode": "ToePaste" }, { "toolId": 1, "toolMode": "NailRemoval" } ] },
          { "levelId": 12, "footType": "sole", "footName": "demo", "toolInfos": [ { "toolId": 1, "toolMode": "Sprinkler" }, { "toolId": 0, "toolMode": "Scraper" } ] },
          { "levelId": 13, "footType": "sole", "footName": "Pointed", "toolInfos": [ { "toolId": 0, "toolMode": "Sponge" } ] },
          { "levelId": 14, "footType": "surface", "footName": "SlenderDark", "toolInfos": [ { "toolId": 0, "toolMode": "ToePaste" } ] }
        ] }
        """;

    public const string SmallFootList = """
        { "_levelDatas": [
          { "footToots": [ { "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" }, { "toolId": 1, "toolMode": "Sponge" } ] } ] },
          { "footToots": [
              { "footType": "sole", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] },
              { "footType": "surface", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "ToePaste" } ] } ] }
        ] }
        """;

    public static void UseLevels(Runtime runtime, string footList = SmallFootList, string reserve = SmallReserve)
    {
        runtime.Resources.SetText(GameConfiguration.FootLevelsAsset, footList);
        runtime.Resources.SetText(GameConfiguration.ReserveLevelsAsset, reserve);
        FitShowcaseLevels(runtime, reserve);
    }

    /// <summary>The shipped tools' showcase levels lie further down the shipped reserve list than a
    /// test's short list reaches; those point at the short list's first level instead.</summary>
    private static void FitShowcaseLevels(Runtime runtime, string reserve)
    {
        int count;
        try { count = System.Text.Json.Nodes.JsonNode.Parse(reserve)?["_levelDatas"]?.AsArray().Count ?? 0; }
        catch (System.Text.Json.JsonException) { return; } // a test of a broken list: leave the tools alone
        if (count == 0 || runtime.Resources.LoadText(GameConfiguration.ToolsAsset) is not { } text) return;
        // Edited as text, so tests that patch the file by its layout still find it as shipped.
        var fitted = System.Text.RegularExpressions.Regex.Replace(text, "(\"DesignatedLevel\":\\s*)(\\d+)",
            m => int.Parse(m.Groups[2].Value) >= count ? m.Groups[1].Value + "0" : m.Value);
        if (fitted != text) runtime.Resources.SetText(GameConfiguration.ToolsAsset, fitted);
    }

    /// <summary>A level manager on a fresh object, configured from the runtime's assets.</summary>
    public static LevelManager NewLevelManager(Runtime runtime)
    {
        GameData.LoadAtStartUp(runtime);
        return runtime.CreateObject("LevelManager").AddBehaviour<LevelManager>();
    }
}
