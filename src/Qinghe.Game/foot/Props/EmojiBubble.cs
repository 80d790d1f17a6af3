using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Builds the emoji bubble: a speech bubble image near the foot's toes with the face inside, its
/// animator (pops in with a bounce on "Enable", fades out on "Hide") and the table of eleven faces.
/// </summary>
public static class EmojiBubble
{
    public const string ObjectName = "EmojiBubble";
    /// <summary>Canvas pixels from the screen centre: beside the little toe.</summary>
    public static readonly Vector2 Position = new(330, 480);
    /// <summary>The bubble art is 320 x 300 with the face at (160, 164) from its bottom-left and the tail
    /// tip at (150, 12); shown at three quarters of that.</summary>
    public static readonly Vector2 Size = new(240, 225);
    private const float ArtScale = 0.75f;

    public static EmojiScript Create(Node parent)
    {
        var runtime = parent.SceneObject.Runtime;
        var art = PropArt.Of(runtime);
        var bubble = UIObjects.CreateImage(parent, ObjectName, art.Bubble());
        bubble.SceneObject.Layer = Canvas.UILayer;
        bubble.raycastTarget = false;
        bubble.Rect.SetAnchored(Size, Position);
        // The tail's tip stays put while the bubble bounces.
        bubble.Rect.Pivot = new Vector2(150f / 320f, 12f / 300f);
        bubble.Color = Color.White.WithAlpha(0);

        var face = UIObjects.CreateImage(bubble.Node, "Face");
        face.SceneObject.Layer = Canvas.UILayer;
        face.raycastTarget = false;
        face.Rect.SetAnchored(new Vector2(180, 180) * ArtScale, new Vector2(0, 164 - 150) * ArtScale);
        face.Color = Color.White.WithAlpha(0);

        bubble.SceneObject.AddBehaviour<Animator>(a => a.Controller = Controller());
        return bubble.SceneObject.AddBehaviour<EmojiScript>(e =>
        {
            e.emojiImage = face;
            e.emojiObj = bubble.SceneObject;
            foreach (var type in Enum.GetValues<EmojiType>())
                e.emojiSprites.Add(new EmojiSprite { emojiType = type, sprite = art.Face(type), EmojiAniString = type.ToString() });
        });
    }

    /// <summary>"Hidden" → "Enable" (pop) → "Show" (a gentle breath) → "Hide" (fade) → "Hidden".</summary>
    public static AnimatorController Controller()
    {
        var hidden = new Vector3(0.3f, 0.3f, 1);
        return new AnimatorControllerBuilder("EmojiBubble")
            .Trigger("Enable")
            .Trigger("Hide")
            .State("Hidden", s => s.Length(0.1f).Loop().Scale("", (0, hidden)).Alpha("", (0, 0)).Alpha("Face", (0, 0)))
            .State("Enable", s => s.Length(0.42f)
                .Scale("", (0, hidden), (0.2f, new Vector3(1.14f, 1.14f, 1)), (0.31f, new Vector3(0.95f, 0.95f, 1)), (0.42f, Vector3.One))
                .Alpha("", (0, 0), (0.12f, 1)).Alpha("Face", (0, 0), (0.16f, 1)))
            .State("Show", s => s.Length(1.6f).Loop()
                .Scale("", (0, Vector3.One), (0.8f, new Vector3(1.03f, 1.03f, 1)), (1.6f, Vector3.One))
                .Alpha("", (0, 1)).Alpha("Face", (0, 1)))
            .State("Hide", s => s.Length(0.4f)
                .Scale("", (0, Vector3.One), (0.4f, new Vector3(0.85f, 0.85f, 1)))
                .Alpha("", (0, 1), (0.4f, 0)).Alpha("Face", (0, 1), (0.4f, 0)))
            .Default("Hidden")
            .AnyState("Enable", t => t.Trigger("Enable").ToSelf())
            .Transition("Enable", "Show", t => t.ExitTime(1))
            .AnyState("Hide", t => t.Trigger("Hide"))
            .Transition("Hide", "Hidden", t => t.ExitTime(1))
            .Build();
    }
}
