/*
 * Animator controllers and clips written as JSON are checked against the same content built in
 * code and against malformed input. The main test parses a curtain, builds its twin with the
 * builders, plays both through the same scripted run and compares them frame by frame. The rest
 * cover the two ways in: the Parse methods throw a FormatException that names the place of the
 * fault, while LoadController and LoadClip go through the runtime's resources and answer null when
 * they fail. The JSON text and the code-built curtain must be changed together.
 */
using System.Numerics;
using static Qinghe.Engine.Tests.Motion.MotionKit;

namespace Qinghe.Engine.Tests.Motion;

public class AnimationJsonTests
{
    /// <summary>
    /// The comment and the comma after the last state are not strict JSON, so this text also proves
    /// that the parser accepts both. The states cover two ways of giving content: "open" holds its
    /// tracks inline and "shut" refers to an entry in "clips" by name.
    /// </summary>
    private const string CurtainJson = """
        {
          // the same curtain as the code-built one below
          "name": "Curtain",
          "parameters": [ { "name": "Open", "type": "trigger" }, { "name": "Hidden", "type": "bool" } ],
          "clips": [ { "name": "Shut", "length": 0.5, "tracks": [ { "path": "Door", "property": "scale.y", "keys": [ { "t": 0, "v": 1 }, { "t": 0.5, "v": 0.2, "interp": "step" } ] } ] } ],
          "states": [
            { "name": "idle", "loop": true, "length": 1 },
            { "name": "open", "length": 1,
              "tracks": [
                { "path": "Door", "property": "position", "interpolation": "smooth", "keys": [ { "t": 0, "v": [0, 0, 0] }, { "t": 1, "v": [2, 1, 0] } ] },
                { "path": "Door", "property": "color", "keys": [ { "t": 0, "v": "#ffffffff" }, { "t": 1, "v": [1, 0, 0, 0.5] } ] },
                { "path": "Door", "property": "rotation", "keys": [ { "t": 0, "v": 0 }, { "t": 1, "v": 90 } ] },
                { "path": "Knob", "property": "active", "keys": [ { "t": 0, "v": true }, { "t": 0.5, "v": false } ] }
              ],
              "events": [ { "time": 0.5, "function": "Mark", "arg": "half" }, { "time": 1, "function": "Finish" } ] },
            { "name": "shut", "clip": "Shut" },
          ],
          "transitions": [
            { "from": "idle", "to": "open", "trigger": "Open" },
            { "from": "open", "to": "shut", "exitTime": 1 },
            { "from": "*", "to": "idle", "conditions": [ { "bool": "Hidden", "value": true } ] }
          ]
        }
        """;

    private static AnimatorController CurtainInCode()
    {
        // Only(Y) limits the track to one component, as "scale.y" does in the JSON. Without it the
        // zeros in these vectors would flatten the door in x and z.
        var shut = new AnimationClipBuilder("Shut").Length(0.5f)
            .Track("Door", TrackProperty.LocalScale, k => k.Only(TrackComponents.Y).Key(0, new Vector3(0, 1, 0)).Key(0.5f, new Vector3(0, 0.2f, 0), KeyInterpolation.Step))
            .Build();
        return new AnimatorControllerBuilder("Curtain")
            .Trigger("Open").Bool("Hidden")
            .State("idle", s => s.Length(1).Loop())
            .State("open", s => s.Length(1)
                .Track("Door", TrackProperty.LocalPosition, k => k.Smooth().Key(0, Vector3.Zero).Key(1, new Vector3(2, 1, 0)))
                .Tint("Door", (0, Color.White), (1, new Color(1, 0, 0, 0.5f)))
                .RotationZ("Door", (0, 0f), (1, 90f))
                .Active("Knob", (0, true), (0.5f, false))
                .Event(0.5f, "Mark", "half").Event(1, "Finish"))
            .State("shut", shut)
            .Transition("idle", "open", t => t.Trigger("Open"))
            .Transition("open", "shut", t => t.ExitTime(1))
            .AnyState("idle", t => t.If("Hidden"))
            .Build();
    }

    /// <summary>
    /// A record compares by value, so two runs can be compared as lists and a failure points at the
    /// first frame that differs. A new field here is compared without further code.
    /// </summary>
    private sealed record Frame(string? State, float Time, Vector3 Position, Vector3 Scale, float Z, Color Tint, bool Knob, int Calls);

    /// <summary>
    /// The run is 30 frames of 0.1 s. "Open" is set before frame 3, so the state that lasts 1 s
    /// ends about ten frames later, "shut" takes over for 0.5 s, and "Hidden" brings back "idle"
    /// from frame 25. Names and parents must match the track paths "Door" and "Knob", which are
    /// relative to the animator's object.
    /// </summary>
    private static List<Frame> Play(AnimatorController controller)
    {
        using var host = Host(0.1f);
        var rt = host.Runtime;
        var root = rt.CreateObject("Curtain");
        var door = rt.CreateObject("Door", root.Node);
        var knob = rt.CreateObject("Knob", root.Node);
        var tint = door.AddBehaviour<FakeTint>();
        var calls = new List<string>();
        root.AddBehaviour<Recorder>(r => r.Into = calls);
        var animator = root.AddBehaviour<Animator>(a => a.Controller = controller);
        var frames = new List<Frame>();
        for (int i = 0; i < 30; i++)
        {
            // Parameters are set before the step, so the switch belongs to the same frame in both
            // runs.
            if (i == 3) animator.SetTrigger("Open");
            if (i == 25) animator.SetBool("Hidden", true);
            host.Step();
            // Time and angle are rounded so that tiny float differences do not break the exact
            // comparison of records. Calls is a running total, which also pins the frame in which
            // each event fired.
            frames.Add(new Frame(animator.CurrentStateName, MathF.Round(animator.NormalizedTime, 4), door.Node.LocalPosition, door.Node.LocalScale,
                MathF.Round(door.Node.LocalEulerAngles.Z, 3), tint.Color, knob.ActiveSelf, calls.Count));
        }
        return frames;
    }

    [Fact]
    public void Json_and_code_authoring_play_the_same()
    {
        var fromJson = Play(AnimationJson.ParseController(CurtainJson, "Animation/Curtain.json"));
        var fromCode = Play(CurtainInCode());

        // Equality alone would also hold for two curtains that never moved, so the assertions
        // after it check the run itself.
        Assert.Equal(fromCode, fromJson);
        // and the run did what the curtain says: opened, shut at the end, went back to idle
        Assert.Contains(fromJson, f => f.State == "open" && !f.Knob);
        Assert.Contains(fromJson, f => f.State == "shut" && f.Scale.Y < 1f && f.Scale.Y >= 0.2f);
        Assert.Equal("idle", fromJson[^1].State);
        // The two calls are the events at 0.5 and 1 of "open", so neither was lost at the exit nor
        // fired again later.
        Assert.Equal(2, fromJson[^1].Calls);
        AssertNear(new Vector3(2, 1, 0), fromJson.First(f => f.State == "shut").Position); // the end pose lands before the switch
    }

    /// <summary>
    /// The misspelled "lenght" is the input under test: spelled correctly it would be a known field
    /// and nothing would be thrown. The other rows each break one rule, from a position with two
    /// numbers instead of three to a transition into a state that does not exist, text that is cut
    /// off and an empty state list.
    /// </summary>
    [Theory]
    [InlineData("{ \"states\": [ { \"name\": \"a\", \"lenght\": 1 } ] }", "state \"a\": field \"lenght\" is not known")]
    [InlineData("{ \"states\": [ { \"name\": \"a\", \"tracks\": [ { \"property\": \"wobble\", \"keys\": [] } ] } ] }", "field \"property\" is \"wobble\"")]
    [InlineData("{ \"states\": [ { \"name\": \"a\", \"tracks\": [ { \"property\": \"position\", \"keys\": [ { \"t\": 0, \"v\": [1, 2] } ] } ] } ] }", "track 0 key 0: field \"v\" must be an array of 3 numbers")]
    [InlineData("{ \"states\": [ { \"name\": \"a\" } ], \"transitions\": [ { \"from\": \"a\", \"to\": \"b\" } ] }", "state \"b\" does not exist")]
    [InlineData("{ \"states\": [ { \"name\": \"a\", \"events\": [ { \"function\": \"X\" } ] } ] }", "event 0: field \"time\" is missing")]
    [InlineData("{ \"states\": [ ", "not valid JSON")]
    [InlineData("{ \"states\": [] }", "at least one state")]
    public void A_malformed_controller_names_the_file_the_entry_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimationJson.ParseController(json, "Animation/Broken.json"));
        // The path is passed in purely as a label, since the text comes from the string, and it
        // must still appear in the message so that an author can find the file.
        Assert.Contains("Animation/Broken.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Loading_by_resource_name_caches_and_a_broken_file_gives_null_and_a_log_line()
    {
        using var host = Host();
        var res = host.Runtime.Resources;
        res.SetText("Animation/Curtain", CurtainJson);
        // This is valid JSON with the wrong shape, so it gets past the JSON reader and fails in
        // the controller's own checks.
        res.SetText("Animation/Broken", "{ \"states\": 3 }");

        var first = AnimationJson.LoadController(host.Runtime, "Animation/Curtain");
        Assert.NotNull(first);
        // The same instance must come back, not an equal one, so a second load does not parse the
        // text again.
        Assert.Same(first, AnimationJson.LoadController(host.Runtime, "Animation/Curtain"));
        Assert.Null(AnimationJson.LoadController(host.Runtime, "Animation/Broken"));
        Assert.True(host.Runtime.Log.Contains("Animation/Broken: the controller: field \"states\" must be an array"));
        // No text was registered under this name, and a missing resource must end in null just as
        // a broken one does, without an exception.
        Assert.Null(AnimationJson.LoadClip(host.Runtime, "Animation/Missing"));
    }

    [Fact]
    public void A_clip_file_reads_wrap_events_and_member_tracks()
    {
        var clip = AnimationJson.ParseClip("""
            { "wrap": "clampForever",
              "tracks": [ { "property": "member", "member": "CornsAnim.percentage", "keys": [ { "t": 0, "v": 0 }, { "t": 2, "v": 1 } ] } ],
              "events": [ { "time": 2, "function": "EndKnifeWork" } ] }
            """, "Animation/CornFlip.json");
        // The JSON gives no name, so it is taken from the path: "Animation/CornFlip.json" without
        // folder and extension.
        Assert.Equal("CornFlip", clip.Name);
        Assert.Equal(ClipWrapMode.ClampForever, clip.WrapMode);
        // No length is given either. The last key and the event both sit at 2, and the clip
        // reaches that far.
        Assert.Equal(2f, clip.Length);
        Assert.Equal("CornsAnim.percentage", clip.Tracks[0].Member);
        Assert.Equal("EndKnifeWork", clip.Events[0].Function);
    }
}
