using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// For every foot of the shipped levels, asks the foot lookup what each of the foot's tools will ask
/// when it starts: the symptoms its pairing reveals and the objects it works on. An answer that comes
/// back empty on this foot, where the same look's other face has it, is a tool put on the wrong face
/// (the tool would find nothing to work on), and is named.
/// </summary>
public static class LevelLookupValidation
{
    public static IEnumerable<string> Check(Runtime runtime, GameConfiguration config)
    {
        var feet = new Dictionary<(string Look, FootOrientation Face), Dictionary<ToolMode, List<string>>>();
        var faults = new List<string>();

        void CheckFoot(string where, FootName name, FootOrientation face, IEnumerable<ToolList> tools)
        {
            // A demo foot picks one of its variants at random; the first stands for them all.
            string look = name == FootName.demo ? "demo3" : name.ToString();
            foreach (var tool in tools)
            {
                var here = Answers(runtime, feet, look, face, tool.toolMode);
                var other = Answers(runtime, feet, look, face == FootOrientation.sole ? FootOrientation.surface : FootOrientation.sole, tool.toolMode);
                foreach (var missing in other.Except(here))
                    faults.Add($"{where} ({face}): {tool.toolMode} looks for {missing}, which this face of the foot does not have");
            }
        }

        var footLevels = config.FootLevels._levelDatas;
        for (int l = 0; l < footLevels.Count; l++)
            for (int f = 0; f < footLevels[l].footToots.Count; f++)
            {
                var foot = footLevels[l].footToots[f];
                CheckFoot($"{GameConfiguration.FootLevelsAsset}: level {l}, foot {f}", foot.footName, foot.footType, foot.toolInfos);
            }
        var reserve = config.ReserveLevels._levelDatas;
        for (int l = 0; l < reserve.Count; l++)
            CheckFoot($"{GameConfiguration.ReserveLevelsAsset}: level {l}", reserve[l].footName, reserve[l].footType, reserve[l].toolInfos);
        return faults;
    }

    /// <summary>The lookups of one tool that answer something on one face of a look, cached per face.</summary>
    private static List<string> Answers(Runtime runtime, Dictionary<(string, FootOrientation), Dictionary<ToolMode, List<string>>> cache,
        string look, FootOrientation face, ToolMode mode)
    {
        if (!cache.TryGetValue((look, face), out var byMode)) cache[(look, face)] = byMode = new();
        if (byMode.TryGetValue(mode, out var known)) return known;

        var answers = new List<string>();
        var level = runtime.CreateObject("LookupCheck");
        try
        {
            var holder = runtime.CreateObject("Foot", level.Node);
            var foot = runtime.Resources.Instantiate(FootTemplates.PathOf(look, face), holder.Node);
            if (foot is null) return byMode[mode] = answers;
            foot.Name = "Foot_" + face;
            var path = level.AddBehaviour<FootSpritePath>(p => p.FootName = foot.Name);
            path.OpenTransform(mode, true);
            var entry = path.toolPairing?.toolPairing.Find(p => p.tool == mode);
            foreach (var s in entry?.symptoms ?? [])
            {
                if (s.symptom == Symptom.Instep && path.FindSymptom(ToesSymptom.none, s.instepSymptom).Count > 0) answers.Add(s.instepSymptom.ToString());
                if (s.symptom == Symptom.Toes && path.FindSymptom(s.toesSymptom, InstepSymptom.none).Count > 0) answers.Add(s.toesSymptom.ToString());
            }
            List<SceneObject> targets;
            try { targets = path.GetOPSpritesByToolMode(mode); }
            catch (InvalidOperationException) { targets = []; }
            if (targets.Count > 0) answers.Add($"the objects of {mode}");
        }
        finally { runtime.DestroyNow(level); }
        return byMode[mode] = answers;
    }
}
