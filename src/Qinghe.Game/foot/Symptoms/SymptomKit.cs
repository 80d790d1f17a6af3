using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Small helpers the symptom builders share: a sprite child placed in world units, and where an
/// art file drawn in the foot's design space sits.</summary>
internal static partial class SymptomKit
{
    public const string ToesPath = "face_Instep/face_Instep_below/Toes";
    public const string InstepPath = "face_Instep/face_Instep_Symptom";

    /// <summary>A child at a world position (the foot is built at the origin) with a sprite, or an empty node.</summary>
    public static SceneObject Child(Node parent, string name, Vector2 world, string? sprite = null, int order = 0, Vector2? size = null, float z = 0)
    {
        var runtime = parent.SceneObject.Runtime;
        var obj = runtime.CreateObject(name, parent);
        obj.Layer = GameLayers.Foot;
        obj.Node.Position = new Vector3(world, z == 0 ? -order * 0.001f : z);
        if (sprite is not null)
            obj.AddBehaviour<SpriteRenderer>(r =>
            {
                r.Sprite = runtime.Resources.Load<Sprite>(sprite);
                r.SortingLayerName = "Foot";
                r.SortingOrder = order;
                if (size is { } s) r.DrawSize = s;
            });
        return obj;
    }

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>The world centre of an art file drawn in the foot's design space (its viewBox, y down,
    /// 100 per unit); null when the file is missing or has no viewBox.</summary>
    public static Vector2? DesignCentre(Runtime runtime, string artName)
    {
        var file = SvgSprites.Of(runtime).FindFile(artName);
        if (file is null) return null;
        string head;
        using (var reader = new StreamReader(file)) head = reader.ReadLine() ?? "";
        var m = ViewBox().Match(head);
        if (!m.Success) return null;
        var v = m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        if (v.Length != 4) return null;
        return new Vector2((v[0] + v[2] / 2) / 100f, -(v[1] + v[3] / 2) / 100f);
    }

    [GeneratedRegex("viewBox=\"([^\"]+)\"")]
    private static partial Regex ViewBox();
}
