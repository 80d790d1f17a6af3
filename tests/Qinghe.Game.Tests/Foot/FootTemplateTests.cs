/*
 * Checks the foot prefabs made by FootTemplates and the lookups FootSpritePath answers on them.
 * Each test takes a headless host from Host and instantiates feet by the path of a look and a
 * face. The first tests inspect the built foot, its picture list and its layout positions. The
 * lookup tests hang the foot under the Foot node of a level and name it, so that the level's
 * FootSpritePath can address it.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class FootTemplateTests
{
    /// <summary>
    /// Crosses the looks with the faces from their own definitions, so a look added to
    /// FootTemplates.Looks is tested without a change here.
    /// </summary>
    public static TheoryData<string, FootOrientation> AllFeet()
    {
        var data = new TheoryData<string, FootOrientation>();
        foreach (var look in FootTemplates.Looks)
            foreach (var face in Enum.GetValues<FootOrientation>()) data.Add(look, face);
        return data;
    }

    /// <summary>
    /// The caller must dispose the host. Install runs before the host is handed out, so the game's
    /// resources are in place before a test instantiates one.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        return host;
    }

    [Theory]
    [MemberData(nameof(AllFeet))]
    public void Every_foot_template_builds_with_the_nodes_the_lookup_addresses_and_real_art(string look, FootOrientation face)
    {
        using var host = Host();
        var foot = host.Runtime.Resources.Instantiate(FootTemplates.PathOf(look, face));
        Assert.NotNull(foot);
        Assert.DoesNotContain(host.Runtime.Log.Captured, e => e.Level == LogLevel.Error);
        // The sole keeps its symptoms in flat holders under Stain, while the surface has nodes for
        // each toe in two branches. BigToe, for one, needs face_Instep_below/Toes/BigToe with a
        // _Dirt child, and a _hair node under face_Instep_Symptom/Toes/BigToe.
        string[] required = face == FootOrientation.sole
            ? ["Stain/Dead skin", "Stain/Cocoon", "Stain/Stain", "Stain/Foam", "Stain/Corns"]
            : [.. Enum.GetValues<FootBoneName>().Select(t => $"face_Instep/face_Instep_below/Toes/{t}"),
               .. Enum.GetValues<FootBoneName>().Select(t => $"face_Instep/face_Instep_Symptom/Toes/{t}/_hair"),
               .. Enum.GetValues<FootBoneName>().Select(t => $"face_Instep/face_Instep_below/Toes/{t}/_Dirt")];
        foreach (var path in required) Assert.True(foot!.Node.Find(path) is not null, $"{look} {face} lacks {path}");

        // Inactive children are included because symptoms start hidden, and their pictures must be
        // real as well.
        var sprites = foot!.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true);
        Assert.True(sprites.Count >= 7);
        // A missing sprite or name is read as "placeholder", so it fails just as placeholder art
        // does.
        Assert.All(sprites, s => Assert.DoesNotContain("placeholder", s.Sprite?.Name ?? "placeholder", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Once_a_foot_of_a_face_is_built_the_pictures_made_ahead_for_another_look_hold_all_its_symptoms_load()
    {
        using var host = Host();
        var runtime = host.Runtime;
        // Before any surface foot is built the list lacks this shared symptom picture. Building
        // the Caucasian surface adds it to the Pointed surface list, but not to the Pointed sole
        // list, so what is learnt holds for one face only.
        Assert.DoesNotContain("symptom/rough_skin", FootTemplates.SpriteNames(runtime, "Pointed", FootOrientation.surface));
        runtime.Resources.Instantiate(FootTemplates.PathOf("Caucasian", FootOrientation.surface));

        var ahead = FootTemplates.SpriteNames(runtime, "Pointed", FootOrientation.surface);
        Assert.Contains("symptom/rough_skin", ahead);
        Assert.DoesNotContain("symptom/rough_skin", FootTemplates.SpriteNames(runtime, "Pointed", FootOrientation.sole));
        // Its own pictures are read from its own folder; building it loads nothing the list did not name.
        Assert.Contains("symptom/Pointed/toe_crooked_TwoToe", ahead);
        Assert.DoesNotContain("symptom/Caucasian/toe_crooked_TwoToe", ahead);
        runtime.Resources.Instantiate(FootTemplates.PathOf("Pointed", FootOrientation.surface));
        // The first argument is the allowed superset: after the real build the list may hold only
        // names that were already in the one made ahead.
        Assert.Subset(ahead.ToHashSet(), FootTemplates.SpriteNames(runtime, "Pointed", FootOrientation.surface).ToHashSet());
    }

    [Theory]
    [InlineData("Caucasian", FootOrientation.surface)]
    [InlineData("demo5", FootOrientation.sole)]
    public void Every_part_sits_where_the_layout_puts_it_whatever_its_nesting(string look, FootOrientation face)
    {
        using var host = Host();
        var foot = host.Runtime.Resources.Instantiate(FootTemplates.PathOf(look, face))!;
        using var doc = System.Text.Json.JsonDocument.Parse(host.Runtime.Resources.LoadText(FootTemplates.LayoutAsset)!);
        var entry = doc.RootElement.GetProperty("feet").GetProperty(look).GetProperty(face.ToString());
        // Counts the parts compared, so that empty layout lists cannot let the test pass without
        // checking anything.
        int checkedParts = 0;
        foreach (var list in new[] { "parts", "symptoms" })
            foreach (var part in entry.GetProperty(list).EnumerateArray())
            {
                var node = foot.Node.Find(part.GetProperty("node").GetString()!)!;
                var pos = part.GetProperty("pos");
                // Compares the world position, not the local one, so a part nested under a moved
                // parent must have that offset taken out when it is built. The tolerance of a
                // thousandth absorbs the rounding of summed offsets.
                Assert.True(MathF.Abs(node.Position.X - pos[0].GetSingle()) < 1e-3f && MathF.Abs(node.Position.Y - pos[1].GetSingle()) < 1e-3f,
                    $"{part.GetProperty("node").GetString()} is at {node.Position}, the layout says ({pos[0]}, {pos[1]})");
                checkedParts++;
            }
        Assert.True(checkedParts > 10);
    }

    [Fact]
    public void A_level_foot_answers_the_lookups_and_reveals_what_its_tools_open()
    {
        using var host = Host();
        var rt = host.Runtime;
        var level = rt.Resources.Instantiate(LevelManager.LevelTemplate)!;
        var path = level.GetBehaviour<FootSpritePath>()!;
        // The foot must sit under the level's Foot node and bear the expected name. FootName is
        // left as it is here, while the sole test has to set it.
        var foot = rt.Resources.Instantiate(FootTemplates.PathOf("Caucasian", FootOrientation.surface), level.Node.Find("Foot"))!;
        foot.Name = "Foot_surface";

        Assert.Empty(path.FindSymptom(ToesSymptom.none, InstepSymptom.none));
        Assert.Equal(5, path.FindSymptom(ToesSymptom._Dirt, InstepSymptom.none).Count);
        Assert.Equal(5, path.GetOPSpritesByToolMode(ToolMode.ToePaste).Count);
        Assert.Equal(5, path.GetOPSpritesByToolMode(ToolMode.NailRemoval).Count);
        Assert.False(path.OpenInstepSymptomTransform(InstepSymptom.none, true)); // no such node
        // Opening must do two things: return true because the node exists, and make that node
        // active.
        Assert.True(path.OpenInstepSymptomTransform(InstepSymptom._Wound, true));
        Assert.True(path.FindInstepSymptom(InstepSymptom._Wound)!.ActiveSelf);

        // Opening by tool mode reaches the toe symptoms paired with that tool, so NailRemoval
        // brings up the _Dirt of the big toe.
        Assert.True(path.OpenTransform(ToolMode.NailRemoval, true));
        Assert.True(path.FindToeSymptom(FootBoneName.BigToe, ToesSymptom._Dirt)!.ActiveSelf);
        path.HideToesSymptomTransform();
        Assert.False(path.FindToeSymptom(FootBoneName.BigToe, ToesSymptom._neat)!.ActiveSelf);
        Assert.True(path.OpenTransform(ToolMode.Scraper, true)); // an empty pairing entry still counts as one
    }

    [Fact]
    public void The_sole_shows_its_symptoms_only_once_a_tool_reveals_them()
    {
        using var host = Host();
        var rt = host.Runtime;
        var level = rt.Resources.Instantiate(LevelManager.LevelTemplate)!;
        var path = level.GetBehaviour<FootSpritePath>()!;
        var foot = rt.Resources.Instantiate(FootTemplates.PathOf("Mongoloid", FootOrientation.sole), level.Node.Find("Foot"))!;
        foot.Name = "Foot_sole";
        // Points the lookups at the sole; without it they would go on addressing the foot by the
        // name FootName held before.
        path.FootName = foot.Name;

        var cocoon = path.GetShowObjByToolMode(ToolMode.Scraper);
        // Assert.Single also returns the element, so this checks both that Scraper reveals one
        // object and that it starts hidden.
        Assert.False(Assert.Single(cocoon).ActiveSelf);
        // The objects a tool reveals and the sprites it works on are separate answers: Scraper has
        // one of the former and four of the latter.
        Assert.Equal(4, path.GetOPSpritesByToolMode(ToolMode.Scraper).Count);
        Assert.Equal(["Foam", "Stain"], path.GetShowObjByToolMode(ToolMode.Sponge).Select(o => o.Name));

        // A picture of the foot with everything revealed, for a look at the art in place.
        foreach (var holder in foot.Node.Find("Stain")!.Children) holder.SceneObject.SetActive(true);
        var cam = rt.CreateObject("cam");
        cam.Node.Position = new Vector3(0, 0, -30);
        // The mint background is what shows wherever nothing is drawn, and the pixel check at the
        // end relies on that.
        cam.AddBehaviour<Camera>(c => { c.OrthographicSize = 17.7f; c.BackgroundColor = GameScenes.RoomMint; });
        // A frame must run after the parts are revealed and the camera added, or LastFrame would
        // not contain them.
        host.Step();
        var screen = new CpuCompositor(rt).Compose(SceneRenderer.Of(rt).LastFrame);
        // The picture is saved only when the variable names a folder; the outcome of the test does
        // not depend on it.
        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is { } dump) screen.SavePng(Path.Combine(dump, "foot_sole.png"));
        var centre = screen.GetPixel(540, 960);
        Assert.NotEqual(GameScenes.RoomMint.ToColor32(), centre.ToColor32()); // the foot covers the middle
    }
}
