using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;
using static Qinghe.Game.SymptomKit;

namespace Qinghe.Game;

/// <summary>
/// What the blades cut on the upper face: flaps of loose dead skin under "_deadskin", each a skinned
/// sprite bent by a chain of bones from its attached end to its free end; and the callus under
/// "_calluses", its body first and the slices the knife takes one by one above it.
/// </summary>
public static class BladeSymptoms
{
    private const int FlapOrder = 55, CallusOrder = 56;
    private static readonly Vector2 FlapSize = new(2.2f, 0.9f);

    public static void Attach(SceneObject root, string look, FootOrientation face)
    {
        if (face != FootOrientation.surface || root.Node.Find(InstepPath) is not { } instep) return;
        var big = root.Node.Find($"{ToesPath}/{FootBoneName.BigToe}");
        var three = root.Node.Find($"{ToesPath}/{FootBoneName.ThreeToe}");
        if (big is null || three is null) return;
        var toes = Xy(three.Position);
        float below = MathF.Min(big.Position.Y, three.Position.Y) - 2.6f;

        var deadSkin = Ensure(instep, InstepSymptom._deadskin.ToString());
        AddFlap(deadSkin, 0, new Vector2(toes.X - 1.6f, below - 0.6f), -12f);
        AddFlap(deadSkin, 1, new Vector2(toes.X + 1.2f, below - 2.4f), 18f);
        AddFlap(deadSkin, 2, new Vector2(toes.X - 0.8f, below - 4.4f), -4f);
        deadSkin.SceneObject.SetActive(false);

        var calluses = Ensure(instep, InstepSymptom._calluses.ToString());
        AddCallus(calluses, new Vector2(big.Position.X + 0.7f, below + 0.2f));
        calluses.SceneObject.SetActive(false);
    }

    private static Node Ensure(Node parent, string name) => parent.Find(name) ?? Child(parent, name, Xy(parent.Position)).Node;

    /// <summary>A flap attached at its left end; three bones run from there to its free end.</summary>
    private static void AddFlap(Node parent, int index, Vector2 at, float turn)
    {
        var flap = Child(parent, "Flap" + index, at, "symptom/skin_flap", FlapOrder + index, FlapSize);
        flap.Node.LocalEulerAngles = new Vector3(0, 0, turn);
        var bones = new List<Node>();
        for (int b = 0; b < 3; b++)
        {
            var bone = flap.Runtime.CreateObject("Bone" + b, flap.Node);
            bone.Layer = GameLayers.Foot;
            bone.Node.LocalPosition = new Vector3(-0.8f + 0.7f * b, 0, 0);
            bones.Add(bone.Node);
        }
        flap.AddBehaviour<SpriteSkin>().SetBones(bones);
    }

    /// <summary>The callus body on the node itself, its slices as children in cutting order from the last.</summary>
    private static void AddCallus(Node node, Vector2 at)
    {
        var obj = node.SceneObject;
        node.Position = new Vector3(at, -CallusOrder * 0.001f);
        obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = obj.Runtime.Resources.Load<Sprite>("symptom/callus_body");
            r.SortingLayerName = "Foot";
            r.SortingOrder = CallusOrder;
            r.DrawSize = new Vector2(2.6f, 2.05f);
        });
        var offsets = new[] { new Vector2(0.1f, -0.45f), new Vector2(-0.15f, 0.05f), new Vector2(0.12f, 0.5f) };
        for (int i = 0; i < offsets.Length; i++)
            Child(node, "Slice" + (i + 1), at + offsets[i], $"symptom/callus_slice_{i + 1}", CallusOrder + 1 + i, new Vector2(1.8f - 0.2f * i, 0.6f));
    }
}
