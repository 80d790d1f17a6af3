using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests.Flow;

/// <summary>A level manager without the scenes, for building levels again and again under chosen seeds.</summary>
internal sealed class LevelBench : IDisposable
{
    public readonly List<string> FeetLoaded = new();
    private LevelItem? _last;

    public LevelBench(string footList, string reserve = GameFixture.SmallReserve, Action<Runtime>? setUp = null, FootLayout? feet = null)
    {
        Host = GameSession.Start(new GameSessionOptions
        {
            Seed = 1, NoFonts = true, FootList = footList, Reserve = reserve,
            SetUp = r =>
            {
                ScriptedTool.RegisterAll(r);
                FixtureFoot.RegisterAll(r, FeetLoaded, feet);
                setUp?.Invoke(r);
            },
        });
        GameData.LoadAtStartUp(Runtime);
        Levels = Runtime.CreateObject("LevelManager").AddBehaviour<LevelManager>();
        Assert.True(Levels.Configuration!.IsValid, string.Join("\n", Levels.Configuration.Faults));
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public LevelManager Levels { get; }
    public StoredSettings Settings => Runtime.Settings;

    /// <summary>One foot-list level of one foot, its tools numbered in the order given.</summary>
    public static string OneFoot(FootOrientation face, FootName look, params ToolMode[] tools) =>
        $$"""{ "_levelDatas": [ { "footToots": [ { "footType": "{{face}}", "footName": "{{look}}", "toolInfos": [ {{string.Join(", ", tools.Select((m, i) => $$"""{ "toolId": {{i}}, "toolMode": "{{m}}" }"""))}} ] } ] } ] }""";

    /// <summary>Unlocks tools for this run only (nothing is stored, nothing designated).</summary>
    public void Unlock(params ToolMode[] modes)
    {
        foreach (var m in modes) Levels.toolConFile.GetToolInfo(m)!.isUnclock = true;
    }

    /// <summary>Builds the foot-list level <paramref name="index"/> afresh with the random source at <paramref name="seed"/>.</summary>
    public LevelItem Build(int seed, int index = 0) => Fresh(seed, l => l.InitLevel(Levels.LevelToolConFile._levelDatas[index], true));

    /// <summary>Builds the reserve level <paramref name="index"/> as the level manager would.</summary>
    public LevelItem BuildReserve(int seed, int index) => Fresh(seed, l => l.InitLevel(Levels.levelConFile._levelDatas[index], false));

    private LevelItem Fresh(int seed, Action<LevelItem> init)
    {
        if (_last is not null) Runtime.DestroyNow(_last.SceneObject);
        Runtime.Random.Reseed(seed);
        var level = Runtime.Resources.Instantiate(LevelManager.LevelTemplate, Levels.Node)!.GetBehaviour<LevelItem>()!;
        Levels.currentLevel = _last = level;
        init(level);
        Assert.Null(level.BuildFault);
        return level;
    }

    public static List<ToolMode> Kept(LevelItem level, int foot = 0) => level.footTools[foot].tools.Select(t => t.toolMode).ToList();

    public bool Logged(string text) => Runtime.Log.Contains(text);

    public void Dispose()
    {
        foreach (var root in Runtime.Scenes.ActiveScene.Roots.Concat(Runtime.Scenes.SurviveScene.Roots).ToArray())
            if (!root.IsDestroyed) Runtime.DestroyNow(root);
        Host.Dispose();
    }
}
