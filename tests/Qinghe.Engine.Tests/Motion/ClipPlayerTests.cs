/*
 * Tests the Animation behaviour by playing small built clips and checking poses, events and play
 * state. Rig makes a parent with the player and a Recorder, plus a child for the clip to move;
 * Lift supplies a clip in which x equals twice the clip time. Tests start a clip, advance it with
 * host.Step, then read the node, the recorded calls and the player's state. Expected values follow
 * from steps times the frame time given to Host. The member tests swap the moved child for Gauge,
 * whose members a track writes by name.
 */
using System.Numerics;
using static Qinghe.Engine.Tests.Motion.MotionKit;

namespace Qinghe.Engine.Tests.Motion;

public class ClipPlayerTests
{
    /// <summary>Moves "Cover" from x 0 to 4 over 2 s and calls StopAnimation-like "Finish" at the end.</summary>
    private static AnimationClip Lift(ClipWrapMode wrap) => new AnimationClipBuilder("Lift").Length(2).Wrap(wrap)
        .Position("Cover", (0, Vector3.Zero), (2, new Vector3(4, 0, 0)))
        .Event(2, "Finish")
        .Build();

    /// <summary>
    /// The child must be named "Cover", because the track in Lift finds its node by that path below
    /// the player's object. The Recorder sits beside the player, so the clip's "Finish" event lands
    /// in the list as "Toe:Finish".
    /// </summary>
    private static (Animation Player, Node Cover, List<string> Calls) Rig(HeadlessHost host, params AnimationClip[] clips)
    {
        var rt = host.Runtime;
        var root = rt.CreateObject("Toe");
        var cover = rt.CreateObject("Cover", root.Node);
        var calls = new List<string>();
        root.AddBehaviour<Recorder>(r => r.Into = calls);
        var player = root.AddBehaviour<Animation>();
        foreach (var c in clips) player.AddClip(c);
        return (player, cover.Node, calls);
    }

    [Fact]
    public void Speed_scales_playback_and_normalised_time_can_be_read_and_set()
    {
        using var host = Host(0.25f);
        var (player, cover, _) = Rig(host, Lift(ClipWrapMode.Once));
        player.Play("Lift");
        player["Lift"]!.Speed = 0.5f;
        host.Step(4); // 1 s at half speed = 0.5 s of clip
        // 0.5 s of a 2 s clip is 0.25, and x is a quarter of 4. Both spellings, normalizedTime and
        // NormalizedTime, are used in this test, so both have to stay on the state.
        AssertNear(0.25f, player["Lift"]!.normalizedTime);
        AssertNear(new Vector3(1, 0, 0), cover.LocalPosition);

        // 0.75 is 1.5 s, where x is 3. With speed 0 the next step adds no time but still writes
        // the pose, and a frozen clip counts as playing.
        player["Lift"]!.NormalizedTime = 0.75f;
        foreach (var state in player) state.Speed = 0; // the game freezes every clip this way
        host.Step();
        AssertNear(new Vector3(3, 0, 0), cover.LocalPosition);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_once_clip_ends_with_its_event_stops_and_rewinds_keeping_the_last_pose()
    {
        using var host = Host(0.5f);
        var (player, cover, calls) = Rig(host, Lift(ClipWrapMode.Once));
        player.Play("Lift");
        // 2.5 s in all, so the end at 2 s is crossed inside the run and the event must still fire
        // just once.
        host.Step(5);
        Assert.False(player.IsPlaying);
        Assert.Equal(["Toe:Finish"], calls);
        AssertNear(new Vector3(4, 0, 0), cover.LocalPosition);
        // The state's time is back at 0 while the cover stays at 4: rewinding must not pose the
        // node again.
        AssertNear(0, player["Lift"]!.NormalizedTime);
    }

    [Theory]
    [InlineData(ClipWrapMode.Loop, 3f, 1, 1.75f)]           // 3.5 s into a 2 s loop: at 1.5 s, one end crossed
    [InlineData(ClipWrapMode.ClampForever, 4f, 1, 1.75f)]   // holds the end, keeps counting
    public void Looping_and_clamped_clips_keep_playing(ClipWrapMode wrap, float expectedX, int expectedCalls, float expectedNormalized)
    {
        using var host = Host(0.5f);
        var (player, cover, calls) = Rig(host, Lift(wrap));
        player.Play("Lift");
        host.Step(7);
        Assert.True(player.IsPlaying);
        AssertNear(new Vector3(expectedX, 0, 0), cover.LocalPosition);
        Assert.Equal(expectedCalls, calls.Count);
        // Normalised time is not folded into 0 to 1: 3.5 s over 2 s gives 1.75 in both modes,
        // although the loop poses at 1.5 s and the clamp at 2 s.
        AssertNear(expectedNormalized, player["Lift"]!.NormalizedTime);
    }

    [Fact]
    public void Playing_again_does_not_rewind_stop_does_and_another_clip_stops_the_first()
    {
        using var host = Host(0.5f);
        var other = new AnimationClipBuilder("Other").Length(1).Build();
        var (player, _, _) = Rig(host, Lift(ClipWrapMode.Once), other);
        player.Play("Lift");
        host.Step();
        player.Play("Lift");
        // One step is 0.5 s of 2, hence 0.25; a second Play that restarted the clip would give 0.
        AssertNear(0.25f, player["Lift"]!.NormalizedTime);

        player.Play("Other");
        // No step runs after Play, so the first clip has to stop and rewind within the call
        // itself.
        Assert.False(player.IsClipPlaying("Lift"));
        AssertNear(0, player["Lift"]!.NormalizedTime);
        Assert.True(player.IsClipPlaying("Other"));

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.False(player.Play("Missing"));
    }

    private sealed class Gauge : Behaviour
    {
        /// <summary>
        /// Starts at -1, outside the 0 to 1 the track writes, so a track that never wrote would
        /// show.
        /// </summary>
        public float Fill = -1;
        public bool Lit = false;
        private int _count;
        /// <summary>
        /// The setter is private, so a member track must be able to write through it.
        /// </summary>
        public int Count { get => _count; private set => _count = value; }
        public double Level { get; set; }
        public float Fragile { get => 0; set => throw new InvalidOperationException("gauge broken"); }
    }

    [Theory]
    [InlineData("Gauge.Fill", 0.75f)]
    [InlineData("Gauge.Lit", 1f)]     // true from one half up
    [InlineData("Gauge.Count", 3f)]   // rounded
    [InlineData("Gauge.Level", 0.75f)]
    public void A_member_track_writes_float_bool_int_and_double_members_of_its_behaviour(string member, float expected)
    {
        using var host = Host(0.5f);
        var rt = host.Runtime;
        var root = rt.CreateObject("Dial");
        var gauge = root.AddBehaviour<Gauge>();
        var player = root.AddBehaviour<Animation>();
        // At 1.5 s of 2 the track is three quarters along: 4 gives 3 for the int, while 1 gives
        // 0.75, which the bool turns into true.
        float end = member == "Gauge.Count" ? 4f : 1f;
        // The empty path means the player's own object; the part before the dot picks the
        // behaviour and the rest its member.
        player.AddClip(new AnimationClipBuilder("Turn").Length(2).Member("", member, (0, 0f), (2, end)).Build());
        player.Play("Turn");
        host.Step(3); // 1.5 s of 2

        float got = member switch
        {
            "Gauge.Fill" => gauge.Fill,
            "Gauge.Lit" => gauge.Lit ? 1f : 0f,
            "Gauge.Count" => gauge.Count,
            _ => (float)gauge.Level,
        };
        AssertNear(expected, got);
    }

    [Fact]
    public void A_member_that_throws_is_logged_and_the_clip_plays_on()
    {
        using var host = Host(0.5f);
        var root = host.Runtime.CreateObject("Dial");
        var cover = host.Runtime.CreateObject("Cover", root.Node);
        root.AddBehaviour<Gauge>();
        var player = root.AddBehaviour<Animation>();
        // The second track shares the clip with the failing one, so the cover reaching x 2 after 1
        // s shows that the exception ended neither the frame nor the clip.
        player.AddClip(new AnimationClipBuilder("Turn").Length(2).Member("", "Gauge.Fragile", (0, 0f), (2, 1f))
            .Position("Cover", (0, Vector3.Zero), (2, new Vector3(4, 0, 0))).Build());
        player.Play("Turn");
        host.Step(2);
        Assert.True(host.Runtime.Log.Contains("gauge broken"));
        AssertNear(new Vector3(2, 0, 0), cover.Node.LocalPosition);
    }
}
