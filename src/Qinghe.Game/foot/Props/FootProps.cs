/*
 * Dresses the upper face of a built foot, toe by toe, with the objects and behaviours its hair
 * strips and nail covers need. Attach looks up two node paths per toe and hands whatever it finds
 * to AttachHair or AttachCover, which both get a hidden frame from AddGuideBox; a toe without the
 * node is skipped. Pick-up offsets come from Layout, parsed from the foot layout's JSON on first
 * use and then kept as a service of the runtime. Without a usable layout the covers are still set
 * up, only their pick-up points are not moved.
 */
using System.Numerics;
using System.Text.Json;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// Puts the props on a built foot: on the upper face each toe's hair strip gets its
/// <see cref="FootToeHair"/>, guide box and peelable strip, and each nail cover its
/// <see cref="FootToeCover"/> with its pick-up point, clip name and guide box.
/// </summary>
public static class FootProps
{
    /// <summary>
    /// The slot takes the FootBoneName member's own name, so renaming a member breaks the lookup.
    /// The filled-in CoverPath is also the layout key and must match its "node" text exactly, case
    /// included.
    /// </summary>
    public const string HairPath = "face_Instep/face_Instep_Symptom/Toes/{0}/_hair";
    public const string CoverPath = "face_Instep/face_Instep_below/Toes/{0}/_Dirt";
    /// <summary>Guide boxes stand a little outside what they frame.</summary>
    public const float GuideMargin = 1.2f;
    private const int GuideOrder = 60;

    /// <summary>
    /// Both values share one coordinate space, as only their difference is used; Point is null when
    /// the layout gives no pick-up place.
    /// </summary>
    private sealed record Entry(Vector2 Pos, Vector2? Point);

    /// <summary>
    /// Call once per foot, because nothing here checks for boxes or behaviours added earlier.
    /// </summary>
    public static void Attach(SceneObject root, string look, FootOrientation face)
    {
        if (face != FootOrientation.surface) return;
        var layout = Layout.Of(root.Runtime).For(look);
        foreach (var toe in Enum.GetValues<FootBoneName>())
        {
            if (root.Node.Find(string.Format(HairPath, toe)) is { } hair) AttachHair(hair);
            if (root.Node.Find(string.Format(CoverPath, toe)) is { } cover) AttachCover(cover, toe, layout, string.Format(CoverPath, toe));
        }
    }

    private static void AttachHair(Node hair)
    {
        AddGuideBox(hair);
        hair.SceneObject.AddBehaviour<FootToeHair>();
        if (hair.Find("PageBook") is { } book)
        {
            book.SceneObject.AddBehaviour<PageBook>();
            book.SceneObject.AddBehaviour<UniversalScript>();
            // Stays hidden until FootToeHair.ShowBook turns it on after the pasting.
            book.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The layout offset is added to the cover's world position: Pos (1, 2) with Point (1.5, 2.25)
    /// puts the pick-up point 0.5 right of and 0.25 above the cover, at the same depth.
    /// </summary>
    private static void AttachCover(Node cover, FootBoneName toe, Dictionary<string, Entry> layout, string path)
    {
        var point = cover.SceneObject.Runtime.CreateObject("Point", cover);
        point.Layer = cover.SceneObject.Layer;
        if (layout.TryGetValue(path, out var e) && e.Point is { } p)
            point.Node.Position = cover.Position + new Vector3(p - e.Pos, 0);
        var box = AddGuideBox(cover);
        cover.SceneObject.AddBehaviour<FootToeCover>(c =>
        {
            c.Point = point.Node;
            c.AniName = FootToeCover.ClipName(toe);
            c.VirBox = box;
        });
    }

    private static SceneObject AddGuideBox(Node target)
    {
        var runtime = target.SceneObject.Runtime;
        var framed = target.SceneObject.GetBehaviour<SpriteRenderer>();
        // FootToeHair.Init finds the box by this name among the hair's children, so the two must
        // stay in step.
        var obj = runtime.CreateObject("VirBox", target);
        obj.Layer = target.SceneObject.Layer;
        obj.Node.LocalPosition = new Vector3(0, 0, -0.05f);
        obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = PropArt.Of(runtime).GuideBox();
            // A target of 2 x 1 gets a 2.4 x 1.2 box; a target with no renderer or no explicit
            // DrawSize leaves the box's own size unset.
            if (framed?.DrawSize is { } size) r.DrawSize = size * GuideMargin;
            r.SortingLayerName = "Foot";
            r.SortingOrder = GuideOrder;
        });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The layout's symptom places and pick-up points by node path, per look, read once per run.</summary>
    private sealed class Layout
    {
        private readonly Dictionary<string, Dictionary<string, Entry>> _byLook = new(StringComparer.Ordinal);

        public static Layout Of(Runtime runtime)
        {
            var layout = runtime.GetService<Layout>();
            // An empty result is stored too, so a missing or broken layout is not read again for
            // each foot.
            if (layout is null) runtime.SetService(layout = Read(runtime));
            return layout;
        }

        /// <summary>
        /// An unknown look yields an empty table, so callers need no null check.
        /// </summary>
        public Dictionary<string, Entry> For(string look) => _byLook.TryGetValue(look, out var d) ? d : new(StringComparer.Ordinal);

        private static Layout Read(Runtime runtime)
        {
            var layout = new Layout();
            var text = runtime.Resources.LoadText(FootTemplates.LayoutAsset);
            if (text is null) return layout; // the foot templates report a missing layout
            try
            {
                using var doc = JsonDocument.Parse(text);
                foreach (var look in doc.RootElement.GetProperty("feet").EnumerateObject())
                {
                    var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
                    if (look.Value.TryGetProperty(FootOrientation.surface.ToString(), out var surface) && surface.TryGetProperty("symptoms", out var symptoms))
                        foreach (var s in symptoms.EnumerateArray())
                            entries[s.GetProperty("node").GetString() ?? ""] = new Entry(Vec(s, "pos") ?? Vector2.Zero, Vec(s, "point"));
                    // Stored look by look: if a later one fails to parse, those already stored
                    // stay usable. Within a look, a repeated node path keeps its last entry.
                    layout._byLook[look.Name] = entries;
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                runtime.Log.Warning($"The foot layout's symptom places could not be read for the props: {e.Message}");
            }
            return layout;
        }

        /// <summary>
        /// Null unless the property is an array of exactly two; elements that are not numbers
        /// throw, which Read catches.
        /// </summary>
        private static Vector2? Vec(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : null;
    }
}
