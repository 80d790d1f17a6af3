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
    }

    /// <summary>A level manager on a fresh object, configured from the runtime's assets.</summary>
    public static LevelManager NewLevelManager(Runtime runtime)
    {
        GameData.LoadAtStartUp(runtime);
        return runtime.CreateObject("LevelManager").AddBehaviour<LevelManager>();
    }
}
