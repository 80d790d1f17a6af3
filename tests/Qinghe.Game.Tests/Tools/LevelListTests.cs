/*
 * Loads the game's level lists into a headless host and checks them as data, then builds each foot
 * level for real. Shipped installs the game on a new host and reads the configuration, and Feet
 * flattens both lists into one row per foot for the data checks. The build test takes its indices
 * from the list itself, so an added level is covered without a change here. HasWork then decides,
 * by kind of tool, whether the built foot offers it something to do.
 */
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

/// <summary>The shipped level lists: they load, cover the feet and tools, and every level can be played on a fresh install.</summary>
public class LevelListTests
{
    /// <summary>
    /// The modes come from the tool definitions, so a newly defined tool must also appear in the
    /// lists and have a reserve level, or the tests here fail.
    /// </summary>
    private static readonly ToolMode[] DefinedTools = ToolDefinitions.All.Select(d => d.Mode).ToArray();

    /// <summary>
    /// The caller owns the host handed out and must dispose it, which the tests do with a using.
    /// </summary>
    private static GameConfiguration Shipped(out HeadlessHost host)
    {
        host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        return GameConfiguration.Load(host.Runtime.Resources);
    }

    /// <summary>
    /// A level with two feet gives two rows and a reserve level gives one. The query is lazy and
    /// runs again on each enumeration, so a test that searches it repeatedly makes a list first.
    /// </summary>
    private static IEnumerable<(FootOrientation Face, FootName Look, List<ToolList> Tools)> Feet(GameConfiguration c) =>
        c.FootLevels._levelDatas.SelectMany(l => l.footToots.Select(f => (f.footType, f.footName, f.toolInfos)))
            .Concat(c.ReserveLevels._levelDatas.Select(l => (l.footType, l.footName, l.toolInfos)));

    [Fact]
    public void The_shipped_lists_load_without_faults_and_use_only_tools_that_have_templates()
    {
        var config = Shipped(out var host);
        using var _ = host;
        Assert.True(config.IsValid, string.Join("\n", config.Faults));
        Assert.True(config.FootLevels._levelDatas.Count >= 8);
        Assert.True(config.ReserveLevels._levelDatas.Count >= 8);
        foreach (var (_, _, tools) in Feet(config))
            foreach (var t in tools)
            {
                // Both are needed: a definition for the mode, and a template at the prefab path
                // its tool record names.
                Assert.NotNull(ToolDefinitions.Of(t.toolMode));
                Assert.True(host.Runtime.Resources.HasTemplate(config.Tools.GetToolInfo(t.toolMode)!.PrefabPath), $"{t.toolMode} has no template");
            }
    }

    [Fact]
    public void The_lists_show_every_look_on_both_faces_with_one_and_two_foot_levels()
    {
        var config = Shipped(out var host);
        using var _ = host;
        var feet = Feet(config).ToList();
        // Each look is paired with each face, and one row from either list is enough to cover a
        // pair.
        foreach (var look in Enum.GetValues<FootName>())
            foreach (var face in Enum.GetValues<FootOrientation>())
                Assert.Contains(feet, f => f.Look == look && f.Face == face);
        Assert.Contains(config.FootLevels._levelDatas, l => l.footToots.Count == 1);
        Assert.Contains(config.FootLevels._levelDatas, l => l.footToots.Count == 2);
        foreach (var mode in DefinedTools) Assert.Contains(feet, f => f.Tools.Any(t => t.toolMode == mode));
    }

    [Fact]
    public void Levels_keep_the_orders_the_tools_rely_on()
    {
        var config = Shipped(out var host);
        using var _ = host;
        foreach (var level in config.FootLevels._levelDatas)
        {
            // The foot lookup answers for the last foot built, so the upper face comes last and only once.
            var faces = level.footToots.Select(f => f.footType).ToList();
            // A face used twice would shrink under Distinct, so equal counts mean no repeats.
            Assert.Equal(faces.Distinct().Count(), faces.Count);
            // Order sorts by the enum's numeric value, so the check rests on how the faces are
            // numbered in FootOrientation.
            Assert.Equal(faces.Order(), faces);
        }
        foreach (var (_, _, tools) in Feet(config))
        {
            // Tools are put in toolId order, not in the order they are listed. IndexOf gives -1
            // for a missing tool, so a grinder with no sprinkler at all fails as well: sprinkler
            // at 0 and grinder at 1 passes, a grinder alone does not.
            var order = tools.OrderBy(t => t.toolId).Select(t => t.toolMode).ToList();
            // The grinder's clearing would hide the dead skin from a sprinkler that came after it,
            // and a sponge before the foam would wipe foam that is not there yet.
            if (order.Contains(ToolMode.FootGrinder)) Assert.True(order.IndexOf(ToolMode.Sprinkler) is >= 0 and var s && s < order.IndexOf(ToolMode.FootGrinder));
            // Foam and sponge may each stand alone; their order matters only when both are
            // present.
            if (order.Contains(ToolMode.Foam) && order.Contains(ToolMode.Sponge)) Assert.True(order.IndexOf(ToolMode.Foam) < order.IndexOf(ToolMode.Sponge));
        }
    }

    [Fact]
    public void Each_tool_is_designated_a_reserve_level_that_shows_it()
    {
        var config = Shipped(out var host);
        using var _ = host;
        foreach (var mode in DefinedTools)
        {
            // DesignatedLevel is used as a zero-based position in the reserve list, so removing or
            // reordering reserve levels can break this link.
            var level = config.ReserveLevels._levelDatas[config.Tools.GetToolInfo(mode)!.DesignatedLevel];
            Assert.Contains(level.toolInfos, t => t.toolMode == mode);
        }
    }

    public static TheoryData<int> FootLevelIndices()
    {
        var data = new TheoryData<int>();
        var config = Shipped(out var host);
        // The host is needed only to count the levels. Plain indices go out, so no test case holds
        // on to a disposed host.
        using (host)
            for (int i = 0; i < config.FootLevels._levelDatas.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(FootLevelIndices))]
    public void Every_foot_level_builds_on_a_fresh_install_with_work_for_each_tool_it_keeps(int index)
    {
        using var host = GameFixture.NewHost();
        var rt = host.Runtime;
        QingheGame.Install(rt);
        GameData.LoadAtStartUp(rt);
        // The level is chosen before the scene loads, because the build that follows has to pick
        // it up. The same index finds the list entry for the foot count below.
        GameData.setLevelFootId(index);
        rt.Scenes.LoadNow(QingheGame.GameScene);
        GameFixture.StepUntilLevelBuilt(host);

        // An error in the log fails the level even when the build ran to its end.
        Assert.DoesNotContain(rt.Log.Captured, e => e.Level == LogLevel.Error);
        var level = LevelManager.instance!.currentLevel!;
        Assert.Null(level.BuildFault);
        // A foot lost while building would make this count smaller than the list's.
        Assert.Equal(LevelManager.instance.LevelToolConFile._levelDatas[index].footToots.Count, level.footTools.Count);
        foreach (var foot in level.footTools)
        {
            // Without this, a foot left with no tools would pass the loop below unchecked.
            Assert.NotEmpty(foot.tools);
            foreach (var t in foot.tools)
            {
                var tool = t.objs!.GetBehaviour<ToolManager>()!;
                Assert.True(HasWork(tool, level.spritePath!), $"{tool.mode} on level {index} has nothing to work on");
            }
        }
    }

    /// <summary>What the player sees the tool work on: pixels to paint, spots, the pustule, the scab or corns.</summary>
    private static bool HasWork(ToolManager tool, FootSpritePath foot) => tool switch
    {
        SmearPixels painter => painter.AllFilling > 0,
        Needle or CottonSwabForAcne => foot.FindSymptom(ToesSymptom.none, InstepSymptom._acne).Count > 0,
        CottonSwab => foot.FindInstepSymptom(InstepSymptom._Pustule) is not null,
        Tweezers => foot.FindInstepSymptom(InstepSymptom._Scar) is not null,
        MultiStep corns => corns.acneMarks is { Count: > 0 },
        Towel => foot.FindSymptom(ToesSymptom.none, InstepSymptom._slovenly).Count > 0,
        Ointment ointment => ointment.target is not null,
        SmearToolBase or GrindingMachine or Poke => foot.SceneObject.GetBehavioursInChildren<PolishPoint>(includeInactive: true).Any(p => p.mode == tool.mode && p.operablePixels > 0),
        HandTool hand => hand.HasWork,
        _ => false,
    };
}
