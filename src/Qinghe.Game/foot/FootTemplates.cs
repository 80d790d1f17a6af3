using System.Numerics;
using System.Text.Json;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// Builds the foot templates "Prefabs/FootBase_{look}_{face}" from the art's layout file: every part
/// and symptom as its own sprite at its place, and every node the foot lookup addresses. Symptom
/// holders start hidden; the tools of a level reveal what they work on.
/// </summary>
public static class FootTemplates
{
    public const string LayoutAsset = "Art/foot/layout";
    public const float PixelsPerUnit = 100f;

    private sealed record Part(string Name, string Node, string File, float[] Px, float[] Pos, int Order, float[]? Scale, float? Rotation);

    /// <summary>Every look a template exists for: the named looks and the numbered demo variants.</summary>
    public static IEnumerable<string> Looks =>
        Enum.GetValues<FootName>().Where(n => n != FootName.demo).Select(n => n.ToString()).Concat(["demo3", "demo4", "demo5", "demo6"]);

    public static string PathOf(string look, FootOrientation face) => $"Prefabs/FootBase_{look}_{face}";

    public static void Register(Runtime runtime)
    {
        Dictionary<string, Dictionary<string, (List<Part> Parts, List<Part> Symptoms)>>? layout = null;
        foreach (var look in Looks)
            foreach (var face in Enum.GetValues<FootOrientation>())
                runtime.Resources.RegisterTemplate(PathOf(look, face), r =>
                {
                    layout ??= ReadLayout(r);
                    (List<Part> Parts, List<Part> Symptoms) parts = layout.TryGetValue(look, out var byFace) && byFace.TryGetValue(face.ToString(), out var p) ? p : (new List<Part>(), new List<Part>());
                    if (parts.Parts.Count == 0) r.Log.Error($"The foot layout has no parts for {look} {face}; the foot is built empty.");
                    // The symptoms load pictures of their own; noted, they are made ahead with the layout's.
                    var sprites = SvgSprites.Of(r);
                    var outer = sprites.LoadedNames;
                    sprites.LoadedNames = BuiltPictures(r, look, face);
                    try { return Build(r, look, face, parts.Parts, parts.Symptoms); }
                    finally { sprites.LoadedNames = outer; }
                });
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Dictionary<(string Look, FootOrientation Face), HashSet<string>>> Built = new();

    /// <summary>The pictures a foot of that look and face loaded while it was built in this run.</summary>
    private static HashSet<string> BuiltPictures(Runtime runtime, string look, FootOrientation face)
    {
        var built = Built.GetValue(runtime, _ => new());
        if (!built.TryGetValue((look, face), out var names)) built[(look, face)] = names = new HashSet<string>(StringComparer.Ordinal);
        return names;
    }

    /// <summary>What a foot of that look and face loads beyond its layout: as it did when built before, or
    /// else what other looks of the face did, their own folders read as this look's (a name this look
    /// has no file for is left out by the prefetch).</summary>
    private static IEnumerable<string> LearnedPictures(Runtime runtime, string look, FootOrientation face)
    {
        if (!Built.TryGetValue(runtime, out var built)) return [];
        if (built.TryGetValue((look, face), out var own)) return own;
        return built.Where(b => b.Key.Face == face && b.Key.Look != look)
            .SelectMany(b => b.Value.Select(name => string.Join('/', name.Split('/').Select(part => part == b.Key.Look ? look : part))))
            .Distinct();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Dictionary<string, Dictionary<string, (List<Part> Parts, List<Part> Symptoms)>>> Layouts = new();

    /// <summary>The art names a foot template shows, so its pictures can be made before it is built:
    /// the layout's, and those its symptoms load, once a foot of that face was built.</summary>
    public static IReadOnlyList<string> SpriteNames(Runtime runtime, string look, FootOrientation face)
    {
        var layout = Layouts.GetValue(runtime, ReadLayout);
        if (!layout.TryGetValue(look, out var byFace) || !byFace.TryGetValue(face.ToString(), out var parts)) return [];
        return parts.Parts.Concat(parts.Symptoms)
            .Select(p => p.File.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? p.File[..^4] : p.File)
            .Concat(LearnedPictures(runtime, look, face).Order(StringComparer.Ordinal))
            .Distinct().ToList();
    }

    /// <summary>Makes the pictures of the looks and faces on worker threads (see <see cref="SvgSprites.Prefetch"/>).</summary>
    public static Task Prefetch(Runtime runtime, IEnumerable<(string Look, FootOrientation Face)> feet) =>
        SvgSprites.Of(runtime).Prefetch(feet.SelectMany(f => SpriteNames(runtime, f.Look, f.Face)).Distinct().ToList());

    private static Dictionary<string, Dictionary<string, (List<Part> Parts, List<Part> Symptoms)>> ReadLayout(Runtime runtime)
    {
        var result = new Dictionary<string, Dictionary<string, (List<Part> Parts, List<Part> Symptoms)>>();
        var text = runtime.Resources.LoadText(LayoutAsset);
        if (text is null) { runtime.Log.Error($"The foot layout {LayoutAsset}.json is missing."); return result; }
        try
        {
            var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true };
            using var doc = JsonDocument.Parse(text);
            foreach (var look in doc.RootElement.GetProperty("feet").EnumerateObject())
            {
                var faces = new Dictionary<string, (List<Part> Parts, List<Part> Symptoms)>();
                foreach (var face in look.Value.EnumerateObject())
                {
                    List<Part> Read(string key) => face.Value.TryGetProperty(key, out var list)
                        ? list.EnumerateArray().Select(e => e.Deserialize<Part>(options)!).ToList() : new List<Part>();
                    faces[face.Name] = (Read("parts"), Read("symptoms"));
                }
                result[look.Name] = faces;
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            runtime.Log.Error($"The foot layout {LayoutAsset}.json is not valid: {e.Message}");
        }
        return result;
    }

    private static SceneObject Build(Runtime runtime, string look, FootOrientation face, List<Part> parts, List<Part> symptoms)
    {
        var root = runtime.CreateObject($"FootBase_{look}_{face}");
        root.Layer = GameLayers.Foot;
        root.AddBehaviour<FootBase>(f =>
        {
            f._name = Enum.TryParse<FootName>(look, out var n) ? n : FootName.demo;
            f._orientation = face;
        });
        foreach (var path in RequiredNodes(face)) Ensure(root, path);
        foreach (var part in parts.Concat(symptoms)) Place(runtime, root, part);
        if (face == FootOrientation.surface) BrushSymptoms.Attach(root);
        HideSymptomHolders(root, face);
        FootProps.Attach(root, look, face);
        SpotSymptoms.Attach(root, look, face);
        TreatmentSymptoms.Attach(root, look, face);
        return root;
    }

    /// <summary>The nodes the foot lookup and the tools address, whether or not art fills them.</summary>
    private static IEnumerable<string> RequiredNodes(FootOrientation face)
    {
        if (face == FootOrientation.sole)
        {
            yield return "Stain";
            foreach (var holder in new[] { "Dead skin", "Cocoon", "Stain", "Foam", "Corns" }) yield return "Stain/" + holder;
            yield break;
        }
        foreach (var toe in Enum.GetValues<FootBoneName>())
        {
            yield return $"face_Instep/face_Instep_below/Toes/{toe}";
            yield return $"face_Instep/face_Instep_below/Toes/{toe}/{ToesSymptom._neat}";
        }
        yield return "face_Instep/face_Instep_Symptom/Toes";
    }

    private static void HideSymptomHolders(SceneObject root, FootOrientation face)
    {
        if (face == FootOrientation.sole)
        {
            foreach (var child in root.Node.Find("Stain")!.Children) child.SceneObject.SetActive(false);
            return;
        }
        var toes = root.Node.Find("face_Instep/face_Instep_below/Toes")!;
        foreach (var toe in toes.Children)
            foreach (var node in toe.Children)
                if (Enum.TryParse<ToesSymptom>(node.Name, out _)) node.SceneObject.SetActive(false);
        var instep = root.Node.Find("face_Instep/face_Instep_Symptom")!;
        foreach (var node in instep.Children)
            if (node.Name != "Toes") node.SceneObject.SetActive(false);
        foreach (var toe in instep.Find("Toes")!.Children)
            foreach (var node in toe.Children) node.SceneObject.SetActive(false);
    }

    /// <summary>The node at a path under the foot, made (on the foot layer) where it is missing.</summary>
    internal static SceneObject Ensure(SceneObject root, string path)
    {
        var node = root.Node;
        foreach (var name in path.Split('/'))
        {
            var next = node.Find(name);
            if (next is null)
            {
                var obj = root.Runtime.CreateObject(name, node);
                obj.Layer = GameLayers.Foot;
                next = obj.Node;
            }
            node = next;
        }
        return node.SceneObject;
    }

    /// <summary>Puts a part where the layout says. Positions are measured from the foot's root (which
    /// sits at the origin while it is built) whatever the nesting, so a node that already holds
    /// children keeps them where they are; its scale and turn carry down to them.</summary>
    private static void Place(Runtime runtime, SceneObject root, Part part)
    {
        var obj = Ensure(root, part.Node);
        var children = obj.Node.Children.Select(c => (Node: c, World: c.Position)).ToList();
        obj.Node.Position = new Vector3(part.Pos[0], part.Pos[1], -part.Order * 0.001f);
        if (part.Scale is { Length: 2 } s) obj.Node.LocalScale = new Vector3(s[0], s[1], 1);
        if (part.Rotation is float r) obj.Node.LocalEulerAngles = new Vector3(0, 0, r);
        foreach (var (child, world) in children) child.Position = world;
        string spriteName = part.File.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? part.File[..^4] : part.File;
        obj.AddBehaviour<SpriteRenderer>(sr =>
        {
            sr.Sprite = runtime.Resources.Load<Sprite>(spriteName);
            sr.SortingLayerName = "Foot";
            sr.SortingOrder = part.Order;
        });
    }
}
