using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests.Flow;

/// <summary>Which symptom nodes a fixture foot carries.</summary>
internal sealed class FootLayout
{
    /// <summary>Toe symptoms per toe; a toe missing here has no node at all.</summary>
    public Dictionary<FootBoneName, ToesSymptom[]> Toes { get; init; } = Enum.GetValues<FootBoneName>()
        .ToDictionary(t => t, _ => Enum.GetValues<ToesSymptom>().Where(s => s != ToesSymptom.none).ToArray());
    public InstepSymptom[] Instep { get; init; } = Enum.GetValues<InstepSymptom>().Where(s => s != InstepSymptom.none).ToArray();
    /// <summary>Acne spots under "_acne": true for an active one.</summary>
    public bool[] AcneSpots { get; init; } = [];
    /// <summary>Dead-skin flaps under "_deadskin": true for an active one.</summary>
    public bool[] Flaps { get; init; } = [];
    public bool ToeHair { get; init; } = true;
    /// <summary>Toe-symptom nodes start hidden, as a foot template would have them.</summary>
    public bool ToeSymptomsHidden { get; init; }

    public static readonly FootLayout Full = new();
}

/// <summary>Builds feet with the node names the lookups address, for both faces.</summary>
internal static class FixtureFoot
{
    public static SceneObject Build(Runtime runtime, FootOrientation face, FootLayout? layout = null, string? name = null)
    {
        layout ??= FootLayout.Full;
        var root = runtime.CreateObject(name ?? "FootBase_" + face);
        root.Layer = GameLayers.Foot;
        if (face == FootOrientation.sole) BuildSole(runtime, root.Node);
        else BuildSurface(runtime, root.Node, layout);
        return root;
    }

    private static void BuildSole(Runtime runtime, Node root)
    {
        var stain = Child(runtime, root, "Stain");
        Child(runtime, stain, "Dead skin");
        foreach (var (group, pieces) in new[] { ("Cocoon", 2), ("Stain", 2), ("Foam", 1), ("Corns", 1) })
        {
            var g = Child(runtime, stain, group);
            for (int i = 0; i < pieces; i++) Child(runtime, g, $"{group}{i}");
        }
    }

    private static void BuildSurface(Runtime runtime, Node root, FootLayout layout)
    {
        var instep = Child(runtime, root, "face_Instep");
        var toes = Child(runtime, Child(runtime, instep, "face_Instep_below"), "Toes");
        foreach (var (toe, symptoms) in layout.Toes)
        {
            var t = Child(runtime, toes, toe.ToString());
            foreach (var s in symptoms) runtime.CreateObject(s.ToString(), t).SetActive(!layout.ToeSymptomsHidden);
        }
        var symptomRoot = Child(runtime, instep, "face_Instep_Symptom");
        foreach (var s in layout.Instep)
        {
            var node = Child(runtime, symptomRoot, s.ToString());
            if (s == InstepSymptom._acne)
                for (int i = 0; i < layout.AcneSpots.Length; i++) Marked<FixtureAcne>(runtime, node, "acne" + i, layout.AcneSpots[i]);
            if (s == InstepSymptom._deadskin)
                for (int i = 0; i < layout.Flaps.Length; i++) Marked<SpriteSkin>(runtime, Child(runtime, node, "bones" + i), "flap" + i, layout.Flaps[i]);
        }
        if (!layout.ToeHair) return;
        var hairToes = Child(runtime, symptomRoot, "Toes");
        foreach (var toe in Enum.GetValues<FootBoneName>()) Child(runtime, Child(runtime, hairToes, toe.ToString()), "_hair");
    }

    private static Node Child(Runtime runtime, Node parent, string name) => runtime.CreateObject(name, parent).Node;

    private static void Marked<T>(Runtime runtime, Node parent, string name, bool active) where T : Behaviour, new()
    {
        var obj = runtime.CreateObject(name, parent);
        obj.AddBehaviour<T>();
        obj.SetActive(active);
    }

    /// <summary>Registers a full fixture foot for every look and face the levels can ask for
    /// (with the numbered demo looks); counts which paths were instantiated.</summary>
    public static void RegisterAll(Runtime runtime, List<string> loaded, FootLayout? layout = null)
    {
        var looks = Enum.GetValues<FootName>().Where(n => n != FootName.demo).Select(n => n.ToString())
            .Concat(Enumerable.Range(3, 4).Select(i => "demo" + i));
        foreach (var look in looks)
            foreach (var face in Enum.GetValues<FootOrientation>())
            {
                string path = $"Prefabs/FootBase_{look}_{face}";
                runtime.Resources.RegisterTemplate(path, r => { loaded.Add(path); return Build(r, face, layout); });
            }
    }
}

/// <summary>An acne spot as the lookups see it.</summary>
internal sealed class FixtureAcne : Behaviour, IAcneSpot { }

