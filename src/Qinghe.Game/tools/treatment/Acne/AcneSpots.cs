using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>Gathering the acne spots the needle and the acne swab work on, in the order of the scene.</summary>
internal static class AcneSpots
{
    /// <summary>The grinding machine's polish areas of this foot start over (as the acne tools find them).</summary>
    public static void ResetPolish(Smear? smear, LevelItem? level)
    {
        if (smear is not null && smear.ReadPolishPoint(level?.FootTrans, ToolMode.GrindingMachine)) smear.InitData();
    }

    public static void Gather(Behaviour tool, FootSpritePath? path, List<Acne> acnes, List<SceneObject> target, Acne.State state)
    {
        acnes.Clear();
        target.Clear();
        if (path is null)
        {
            tool.Log.Warning($"{tool.Name}: no foot lookup, so there are no acne spots to treat.");
            return;
        }
        target.AddRange(path.FindSymptom(ToesSymptom.none, InstepSymptom._acne));
        foreach (var obj in target)
        {
            if (obj.GetBehaviour<Acne>() is not { } acne) continue;
            acnes.Add(acne);
            acne.ChangState(state, false);
        }
    }
}
