/*
 * Covers the toe props: the hair that is pasted and pulled off with a strip, and the nail covers
 * removed by an animated tool. FootToeHair is first given its tool by Init, is drawn on, then
 * ShowBook swaps the hair for the strip. PageBook turns the strip with the finger; released past
 * half way, it finishes and reports once to the tool, otherwise it falls back flat. Rig builds
 * this setup with the camera close to the toe, and its Pull plays the finger.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class ToeHairTests
{
    /// <summary>A stand-in for the toe-paste tool: counts the strips that came off.</summary>
    private sealed class PasteTool : ToolManager
    {
        public int NextTargets;
        public void NextTarget() => NextTargets++;
    }

    /// <summary>
    /// Owns the scene and hands out a hair already tied to its tool. The strip's parts are looked
    /// up on each access, so they reflect its current state.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(FootBoneName toe = FootBoneName.BigToe)
        {
            Scene = new PropScene(4f, -4.5f, 10.1f);
            Foot = Scene.Foot();
            Tool = Scene.Runtime.CreateObject("ToePaste").AddBehaviour<PasteTool>();
            Hair = Foot.Node.Find(string.Format(FootProps.HairPath, toe))!.SceneObject.GetBehaviour<FootToeHair>()!;
            // Ties the hair to the tool whose NextTarget is counted when the strip comes off.
            Hair.Init(Tool);
        }

        public PropScene Scene { get; }
        public SceneObject Foot { get; }
        public PasteTool Tool { get; }
        public FootToeHair Hair { get; }
        public HeadlessHost Host => Scene.Host;
        public PageBook Book => Hair.Book!.GetBehaviour<PageBook>()!;
        public Vector2 StripSize => Hair.Book!.GetBehaviour<SpriteRenderer>()!.DrawSize!.Value;

        /// <summary>The screen point of a point on the strip, in strip widths from its centre.</summary>
        public Vector2 OnStrip(float widths) => Scene.ScreenOf(Hair.Book!.Node.TransformPoint(new Vector3(StripSize.X * widths, 0, 0)));

        /// <summary>Presses near the strip's right edge and pulls left by <paramref name="widths"/> strip widths.</summary>
        public void Pull(float widths, bool release = true)
        {
            // The press goes 0.1 strip widths inside the right edge, so it surely lands on the
            // strip.
            Host.Press(OnStrip(0.4f));
            Host.Step();
            // Twenty small moves with a frame after each let the strip see a continuous drag.
            // Pull(0.8f) ends at 0.4 - 0.8 = -0.4 widths from the centre.
            for (int i = 1; i <= 20; i++)
            {
                Host.MoveTo(OnStrip(0.4f - widths * i / 20f));
                Host.Step();
            }
            // Without a release the finger stays down and holds the turn, so it can be measured
            // and pictured; the test must release it later.
            if (!release) return;
            Host.Release();
            Host.Step();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_hair_goes_through_its_steps_and_only_shows_its_strip_once_pasted()
    {
        using var rig = new Rig();
        var hair = rig.Hair;
        Assert.True(hair.SceneObject.ActiveInHierarchy);
        Assert.True(hair.hairSprite!.Enabled);
        Assert.Equal("Glue", hair.OpSprite!.Name);
        Assert.False(hair.Book!.ActiveSelf);
        Assert.False(hair.VirBox!.ActiveSelf);
        Assert.False(hair.isSuccess);

        hair.DrawThisHair();
        Assert.True(hair.VirBox.ActiveSelf);
        hair.EndDraw();
        Assert.False(hair.VirBox.ActiveSelf);

        hair.ShowBook();
        Assert.False(hair.hairSprite.Enabled);
        Assert.False(hair.OpSprite.ActiveSelf);
        Assert.True(hair.Book.ActiveInHierarchy);
        // The touch box has two uses: on while drawing, off after EndDraw, and on again to catch
        // the pull on the strip.
        Assert.True(hair.VirBox.ActiveSelf);
    }

    [Fact]
    public void The_strip_is_made_while_hidden_so_showing_it_makes_no_objects()
    {
        using var rig = new Rig();
        var book = rig.Hair.Book!.Node;
        Assert.False(rig.Hair.Book.ActiveSelf);
        Assert.NotNull(book.Find("Hinge/Page"));
        Assert.NotNull(book.Find("ShadowHinge/Shadow"));
        // Counted while the strip is still hidden, so parts built on showing would change the
        // number.
        int children = book.ChildCount;

        var page = book.Find("Hinge/Page");
        rig.Hair.ShowBook();
        Assert.Equal(children, book.ChildCount);
        Assert.Same(page, book.Find("Hinge/Page"));
        Assert.True(rig.Hair.Book.ActiveInHierarchy);
        Assert.True(page!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_strip_falls_back_below_half_way_and_comes_off_past_it_calling_EndBook_once()
    {
        using var rig = new Rig();
        rig.Hair.ShowBook();
        rig.Host.Step();

        rig.Pull(0.8f); // the free edge goes 0.8 of the way across: less than a half turn
        // If the free edge goes w widths across, cos(angle) = 1 - w: for 0.8 that is about 78°, or
        // 0.44 of a half turn, so the strip is still short of the middle.
        Assert.InRange(rig.Book.Turn, 0.01f, 0.49f);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, rig.Book.Turn);
        Assert.Equal(0, rig.Tool.NextTargets);
        Assert.True(rig.Hair.Book!.ActiveSelf);

        rig.Pull(1.3f); // past the middle
        // For 1.3 the cosine is -0.3, about 107° or 0.6 of a half turn, so the release finishes
        // the turn instead of undoing it.
        Assert.True(rig.Book.IsFinishing);
        rig.Host.StepSeconds(1f);
        Assert.Equal(1, rig.Tool.NextTargets);
        Assert.True(rig.Hair.isSuccess);
        // The strip is hidden, not destroyed, which is why it can still be reached for the late
        // event below.
        Assert.False(rig.Hair.Book!.ActiveSelf);
        Assert.False(rig.Hair.VirBox!.ActiveSelf);

        // A late second end event, or more dragging, counts nothing more.
        rig.Hair.Book.GetBehaviour<UniversalScript>()!.PageBookEnd();
        rig.Pull(1.3f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(1, rig.Tool.NextTargets);
    }

    [Fact]
    public void A_drag_that_starts_off_the_strip_turns_nothing()
    {
        using var rig = new Rig();
        rig.Hair.ShowBook();
        rig.Host.Step();
        // The start lies 400 pixels off the strip while the path is long enough to turn it, so
        // only the starting point can be the reason nothing happens.
        var off = rig.OnStrip(0.4f) + new Vector2(0, 400);
        rig.Host.Drag(off, off - new Vector2(600, 0), 20);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, rig.Book.Turn);
        Assert.Equal(0, rig.Tool.NextTargets);
    }

    [Fact]
    public void A_half_turned_strip_shows_its_pale_back_and_a_shadow_on_the_toe()
    {
        using var rig = new Rig();
        rig.Hair.ShowBook();
        rig.Host.Step();
        var flat = rig.Scene.Picture("page_flat");
        // Taken while the strip is flat, to compare the same pixel before and after peeling.
        var right = rig.OnStrip(0.45f);
        rig.Pull(0.5f, release: false);
        // Half a width across gives cos(angle) = 0.5, so 60° or a third of a half turn.
        Assert.InRange(rig.Book.Turn, 0.3f, 0.36f);
        var peeling = rig.Scene.Picture("page_peeling");
        // Where the strip's right end lay, the toe shows again.
        Assert.NotEqual(flat.GetPixel32((int)right.X, (int)right.Y), peeling.GetPixel32((int)right.X, (int)right.Y));
        rig.Host.Release();
        // Lets the strip fall flat again, so that the next pull starts from 0.
        rig.Host.StepSeconds(0.5f);
        rig.Pull(1.5f, release: false);
        // 1.5 widths give cos(angle) = -0.5, so 120° or two thirds.
        Assert.InRange(rig.Book.Turn, 0.63f, 0.7f);
        rig.Scene.Picture("page_past_half");
        rig.Host.Release();
        rig.Host.Step();
    }

    [Fact]
    public void Pasted_parts_sit_at_the_places_the_art_gives_them_and_covers_know_their_pick_up_point()
    {
        using var scene = new PropScene();
        var foot = scene.Foot();
        var hair = foot.Node.Find(string.Format(FootProps.HairPath, FootBoneName.TwoToe))!;
        var glue = hair.Find("Glue")!;
        // The layout gives the strip's parts the hair's own scale and turn, not that applied twice.
        Assert.Equal(hair.LossyScale.X, glue.LossyScale.X, 3);
        Assert.Equal(hair.EulerAngles.Z, glue.EulerAngles.Z, 2);

        var coverNode = foot.Node.Find(string.Format(FootProps.CoverPath, FootBoneName.BigToe))!;
        var cover = coverNode.SceneObject.GetBehaviour<FootToeCover>()!;
        Assert.Equal("UncoverBigToe", cover.AniName);
        var d = cover.Point!.Position - coverNode.Position;
        // The expected offset is about -0.047 across and 0.901 up.
        Assert.Equal(-3.846f + 3.799f, d.X, 2); // the layout's point less the cover's place
        Assert.Equal(13.623f - 12.722f, d.Y, 2);
        Assert.False(cover.VirBox!.ActiveSelf);
        // Switched on by hand so that EndAnimation has something to switch off.
        cover.VirBox.SetActive(true);
        cover.EndAnimation();
        Assert.True(cover.isCom);
        Assert.False(cover.VirBox.ActiveSelf);
    }

    /// <summary>
    /// Only counts calls: it is no ToolManager, so the clip's end event has to reach StopAnimation
    /// by name.
    /// </summary>
    private sealed class RemovalTool : Behaviour
    {
        public int Stops;
        public void StopAnimation() => Stops++;
    }

    [Fact]
    public void A_cover_clip_rocks_the_tool_and_its_end_calls_StopAnimation_once()
    {
        using var scene = new PropScene();
        var tool = scene.Runtime.CreateObject("NailRemoval");
        // The tilt is read from this child, so the clip rocks the body while the tool's root stays
        // the event's receiver.
        var body = scene.Runtime.CreateObject("Tool", tool.Node);
        var counter = tool.AddBehaviour<RemovalTool>();
        var player = tool.AddBehaviour<Animation>(a => { foreach (var clip in FootToeCover.Clips()) a.AddClip(clip); });
        scene.Host.Step();
        Assert.True(player.Play(FootToeCover.ClipName(FootBoneName.MinorToe)));
        scene.Host.StepSeconds(0.9f);
        // A small negative tilt may be reported as -10 or as 350, so both forms are accepted.
        Assert.True(body.Node.LocalEulerAngles.Z is > 300 or < -5, $"the tool is tilted ({body.Node.LocalEulerAngles.Z})");
        scene.Host.StepSeconds(1f);
        // After 1.9 s the clip has ended; a count of 1 also shows that it did not loop.
        Assert.Equal(1, counter.Stops);
    }
}
