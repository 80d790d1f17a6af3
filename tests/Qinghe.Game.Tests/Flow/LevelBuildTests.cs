/*
 * Builds single-foot levels on a LevelBench, without playing them, and reads which toe symptoms
 * are active afterwards. The feet start with their toe symptoms hidden, so whatever shows was
 * switched on by the level build. The two tests cover a level without a toe-using tool and one
 * where such a tool is kept.
 */
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;
using static Qinghe.Game.ToolMode;

namespace Qinghe.Game.Tests.Flow;

/// <summary>What the level sets up on the foot before play: the toe symptoms its tools need.</summary>
public class LevelBuildTests
{
    private static readonly FootLayout HiddenToes = new() { ToeSymptomsHidden = true };

    /// <summary>
    /// Called from setUp, which the bench runs after registering its own tools, so that the level
    /// gets this variant with isUseToe set.
    /// </summary>
    private static void UsesToes(Runtime r, ToolMode mode) =>
        r.Resources.RegisterTemplate("Prefab/Tool/" + mode, rt =>
        {
            var obj = rt.CreateObject(mode.ToString());
            obj.AddBehaviour<ScriptedTool>(t => { t.mode = mode; t.isUseToe = true; });
            return obj;
        });

    /// <summary>
    /// A symptom without a node counts as not shown, because the pattern fails on null.
    /// </summary>
    private static IEnumerable<ToesSymptom> Shown(LevelItem level, FootBoneName toe) =>
        Enum.GetValues<ToesSymptom>().Where(s => level.spritePath!.FindToeSymptom(toe, s) is { ActiveSelf: true });

    [Fact]
    public void Without_a_toe_tool_the_level_shows_the_neat_toes()
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.surface, FootName.Mongoloid, ToePaste), feet: HiddenToes);
        var level = bench.Build(1);
        Assert.Equal("Foot_surface", level.spritePath!.FootName);
        Assert.All(Enum.GetValues<FootBoneName>(), t => Assert.Equal([ToesSymptom._neat], Shown(level, t)));
    }

    [Fact]
    public void The_first_toe_tool_of_the_level_decides_which_toe_symptoms_show()
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.surface, FootName.Mongoloid, ToePaste, NailRemoval), feet: HiddenToes,
            setUp: r => UsesToes(r, NailRemoval));
        // Unlocked so that the lock has no say in which tools are kept.
        bench.Unlock(NailRemoval);
        bench.Settings.SetInt("surfacelastUseTool", (int)ToePaste); // dropped this time, so the nail tool stays
        var level = bench.Build(1);
        Assert.Equal([NailRemoval], LevelBench.Kept(level));
        // The shipped pairing: the nail removal shows the dirty nails.
        Assert.All(Enum.GetValues<FootBoneName>(), t => Assert.Equal([ToesSymptom._Dirt], Shown(level, t)));
    }
}
