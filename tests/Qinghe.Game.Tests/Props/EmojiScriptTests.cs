/*
 * Checks when the emoji bubble shows, ignores or replaces a face, and how it looks on screen.
 * ShowEmoji sets the face and a countdown; while it runs, the same face is ignored unless a
 * refresh is asked for, and a different face takes over at once. After hiding, the same face stays
 * blocked for 2 s. The helpers build a bubble on a canvas and step the host, since the first frame
 * must run before the bubble is usable.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class EmojiScriptTests
{
    private static (PropScene Scene, EmojiScript Emoji) Bubble()
    {
        var scene = new PropScene();
        var canvas = UIObjects.CreateCanvas(scene.Runtime, "UIRoot");
        var emoji = EmojiBubble.Create(canvas.Node);
        scene.Host.Step(); // first frame: the bubble takes its animator and becomes the instance
        return (scene, emoji);
    }

    /// <summary>Frames (from the first) at which the bubble popped up, over a run calling every frame.</summary>
    private static List<int> PopFrames(HeadlessHost host, EmojiScript emoji, int frames, Action everyFrame)
    {
        var pops = new List<int>();
        int start = host.Frame;
        for (int i = 0; i < frames; i++)
        {
            everyFrame();
            // hideTime equals ShowSeconds only between an accepted request and the next step,
            // which counts it down. The check must therefore sit between the two, and exact float
            // equality works because the value was just assigned.
            if (emoji.hideTime == EmojiScript.ShowSeconds) pops.Add(host.Frame - start);
            host.Step();
        }
        return pops;
    }

    [Fact]
    public void The_same_face_asked_for_every_frame_pops_once_hides_after_4_s_and_pops_again_2_s_later()
    {
        var (scene, emoji) = Bubble();
        using var _ = scene;
        Assert.Same(emoji, EmojiScript.instance);
        var animator = emoji.ani!;
        string? stateAt4s = null;
        // Scheduled before the run, because PopFrames steps through the 4.5 s mark by itself.
        scene.Host.At(scene.Host.Frame + 60 * 4 + 30, _ => stateAt4s = animator.CurrentStateName);

        var pops = PopFrames(scene.Host, emoji, 60 * 7, () => emoji.ShowEmoji(EmojiType.pain, false));

        // Up at once, hidden from 4 s, shown again once the 2 s block has run out (about 6 s).
        Assert.Equal(2, pops.Count);
        Assert.Equal(0, pops[0]);
        // 4 s shown plus 2 s blocked is frame 360, with two frames of slack for rounding.
        Assert.InRange(pops[1], 6 * 60 - 2, 6 * 60 + 2);
        Assert.True(stateAt4s is "Hide" or "Hidden", $"the bubble was '{stateAt4s}' at 4.5 s");
        Assert.Equal(emoji.emojiSprites.Find(e => e.emojiType == EmojiType.pain)!.sprite, emoji.emojiImage!.Sprite);
    }

    [Fact]
    public void A_refresh_restarts_the_timer_and_a_different_face_shows_at_once()
    {
        var (scene, emoji) = Bubble();
        using var _ = scene;
        emoji.ShowEmoji(EmojiType.anger, true);
        scene.Host.StepSeconds(3);
        // About 1 s of the 4 is left; the 0.1 allows for frame rounding.
        Assert.True(emoji.hideTime < 1.1f);

        emoji.ShowEmoji(EmojiType.anger, true);
        Assert.Equal(EmojiScript.ShowSeconds, emoji.hideTime);
        // This makes 6 s since the first request, so without the refresh the face would have gone
        // by now.
        scene.Host.StepSeconds(3);
        Assert.True(emoji.isShow, "a refreshed face stays up its full 4 s");
        Assert.Equal("Show", emoji.ani!.CurrentStateName);

        emoji.ShowEmoji(EmojiType.anger, false); // still up: ignored
        Assert.True(emoji.hideTime < 1.1f);
        // The refresh flag is false here, yet a new face still restarts the countdown.
        emoji.ShowEmoji(EmojiType.love, false);
        Assert.Equal(EmojiType.love, emoji.etype);
        Assert.Equal(EmojiScript.ShowSeconds, emoji.hideTime);
    }

    [Fact]
    public void A_face_missing_from_the_table_shows_the_first_entry()
    {
        var (scene, emoji) = Bubble();
        using var _ = scene;
        // Taken before the removal, so the check relies on itch not being the first entry itself.
        var first = emoji.emojiSprites[0];
        emoji.emojiSprites.RemoveAll(e => e.emojiType == EmojiType.itch);
        emoji.ShowEmoji(EmojiType.itch, false);
        Assert.Same(first.sprite, emoji.emojiImage!.Sprite);
        Assert.True(emoji.isShow);
    }

    [Fact]
    public void The_bubble_pops_in_with_its_face_and_is_invisible_when_hidden()
    {
        var (scene, emoji) = Bubble();
        using var _ = scene;
        var bubble = emoji.SceneObject.GetBehaviour<Image>()!;
        var centre = BubbleCentre(emoji);
        var before = scene.Picture("emoji_hidden");
        // The hidden bubble must leave the plain room colour at its centre; the same pixel is
        // compared again once the face is up.
        Assert.Equal(GameScenes.RoomMint.ToColor32(), before.GetPixel32((int)centre.X, (int)centre.Y));

        emoji.ShowEmoji(EmojiType.laugh, false);
        // 12 frames are 0.2 s, in the middle of the pop while the scale is above its resting size.
        // The following half second lets it settle.
        scene.Host.Step(12);
        Assert.True(emoji.Node.LocalScale.X > 1.05f, "the pop overshoots");
        scene.Host.StepSeconds(0.5f);
        var shown = scene.Picture("emoji_laugh");
        Assert.Equal(1f, bubble.Color.A, 2);
        Assert.NotEqual(GameScenes.RoomMint.ToColor32(), shown.GetPixel32((int)centre.X, (int)centre.Y));

        // A sheet of all eleven faces, for a look.
        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is not null)
        {
            var sheet = new Texture2D(200 * 6, 400, "faces");
            int i = 0;
            foreach (var face in emoji.emojiSprites)
            {
                var t = face.sprite!.Texture;
                for (int y = 0; y < Math.Min(200, t.Height); y++)
                    for (int x = 0; x < Math.Min(200, t.Width); x++)
                    {
                        // Nearest-pixel scaling to a 200 pixel cell: for a 400 pixel wide face, x
                        // = 100 reads column 200.
                        var c = t.GetPixel32(x * t.Width / 200, y * t.Height / 200);
                        var bg = GameScenes.RoomMint.ToColor32();
                        float a = c.A / 255f;
                        // Six faces go in a row: face 7 lands in column 7 % 6 = 1 with y from 0,
                        // while the first six take y from 200. The face is blended over the room
                        // colour by its alpha.
                        sheet.SetPixel32(i % 6 * 200 + x, (1 - i / 6) * 200 + y, new Color32((byte)(c.R * a + bg.R * (1 - a)), (byte)(c.G * a + bg.G * (1 - a)), (byte)(c.B * a + bg.B * (1 - a)), 255));
                    }
                i++;
            }
            PropScene.Dump(sheet, "emoji_faces");
        }
    }

    private static Vector2 BubbleCentre(EmojiScript emoji)
    {
        // Corners 0 and 2 are diagonal, so their midpoint is the centre. It is used directly as a
        // pixel position.
        var corners = emoji.SceneObject.GetBehaviour<UIRect>()!.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
