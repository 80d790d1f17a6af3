/*
 * Checks how FootSpritePath finds the nodes of a foot and switches them on or off. A test builds a
 * FootScene, which starts a headless host, instantiates the level template, hangs fixture feet
 * under its "Foot" child and exposes the path component. The tests then call that component and
 * compare what comes back as slash-separated paths below the level root, or compare snapshots of
 * the active flags taken before and after a call. The scene owns its host, so each test holds it
 * in a using declaration.
 */
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The foot lookup on fixture feet laid out with the node names the tools address.</summary>
public class FootLookupTests
{
    /// <summary>
    /// Expected paths start at "Foot" because PathOf leaves the level root out. "Foot_surface" has
    /// to match the name given to FixtureFoot.Build in the scene.
    /// </summary>
    private const string Surface = "Foot/Foot_surface/face_Instep/";

    /// <summary>A level root with a surface foot (and a sole foot, when asked) under its "Foot" child.</summary>
    private sealed class FootScene : IDisposable
    {
        /// <summary>
        /// The host comes first because the template is instantiated from its resources. The feet
        /// are attached after the level and its path component exist, so the lookups have to find
        /// feet that arrive later. The layout shapes only the surface foot; the sole foot gets
        /// null.
        /// </summary>
        public FootScene(FootLayout? layout = null, bool withSole = false)
        {
            Host = GameSession.Start(new GameSessionOptions { Seed = 1, NoFonts = true });
            Root = Host.Runtime.Resources.Instantiate(LevelManager.LevelTemplate)!.Node;
            Path = Root.SceneObject.GetBehaviour<FootSpritePath>()!;
            var footParent = Root.Find("Foot")!;
            FixtureFoot.Build(Host.Runtime, FootOrientation.surface, layout, "Foot_surface").Node.SetParent(footParent, false);
            if (withSole) FixtureFoot.Build(Host.Runtime, FootOrientation.sole, null, "Foot_sole").Node.SetParent(footParent, false);
        }

        public HeadlessHost Host { get; }
        public Node Root { get; }
        public FootSpritePath Path { get; }
        public SceneObject At(string path) => Root.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no node {path}");
        /// <summary>
        /// Climbs from the object to Root and puts each name in front, so Root itself gives an
        /// empty path. The object must lie below Root, because the climb ends only there.
        /// </summary>
        public string PathOf(SceneObject o)
        {
            var parts = new List<string>();
            for (var n = o.Node; n != Root; n = n.Parent!) parts.Insert(0, n.SceneObject.Name);
            return string.Join("/", parts);
        }
        public string[] Paths(IEnumerable<SceneObject> objects) => objects.Select(PathOf).ToArray();

        /// <summary>Every node under the foot with its own active flag.</summary>
        public Dictionary<string, bool> Snapshot() => All(Root.Find("Foot")!).ToDictionary(n => PathOf(n.SceneObject), n => n.SceneObject.ActiveSelf);
        /// <summary>
        /// Depth first, a parent before its children, and without the starting node. Snapshot keys
        /// these nodes by path, so two siblings of the same name would make ToDictionary throw.
        /// </summary>
        private static IEnumerable<Node> All(Node n) => n.Children.SelectMany(c => All(c).Prepend(c));

        /// <summary>
        /// Errors that begin with Sprite and a quote mark are left out, so a picture problem does
        /// not pass for a lookup error. The whole captured log is read, including what was written
        /// while the scene was being built.
        /// </summary>
        public bool HasErrors => Host.Runtime.Log.Captured.Any(e => e.Level == LogLevel.Error && !e.Message.StartsWith("Sprite \"", StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Without none, which asks for no instep symptom and so has no node to find.
    /// </summary>
    private static readonly InstepSymptom[] AllInstep = Enum.GetValues<InstepSymptom>().Where(s => s != InstepSymptom.none).ToArray();

    /// <summary>
    /// Attribute arguments must be constants, so the theory rows name a layout and this turns the
    /// name into one. Whatever a layout does not set keeps the default of FootLayout: "bare instep"
    /// still has its toe nodes. An unknown name throws, so a mistyped row fails.
    /// </summary>
    private static FootLayout LayoutFor(string name) => name switch
    {
        "full" => FootLayout.Full,
        // Three toes with a nail to trim, listed out of toe order; the middle toe has no node at all.
        "three trims" => new FootLayout
        {
            Toes = new()
            {
                [FootBoneName.LittleToe] = [ToesSymptom._Trim],
                [FootBoneName.MinorToe] = [ToesSymptom._Dirt],
                [FootBoneName.BigToe] = [ToesSymptom._Dirt, ToesSymptom._Trim],
                [FootBoneName.TwoToe] = [ToesSymptom._Trim],
            },
        },
        "acne none active" => new FootLayout { AcneSpots = [false] },
        "acne 101" => new FootLayout { AcneSpots = [true, false, true] },
        "flaps 101" => new FootLayout { Flaps = [true, false, true] },
        "bare instep" => new FootLayout { Instep = [] },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A digit string in a layout name gives the active flags by index: "acne 101" has spots 0 and
    /// 2 active, so acne0 and acne2 are expected and acne1 is passed over. Missing acne or wound
    /// nodes give an empty result without an error; only missing dead skin is logged. In the "three
    /// trims" row the dead skin node exists but adds no flap, and that is no error either.
    /// </summary>
    [Theory]
    [InlineData("full", ToesSymptom.none, InstepSymptom.none, "", false)]
    [InlineData("three trims", ToesSymptom._Trim, InstepSymptom.none, "BigToe/_Trim TwoToe/_Trim LittleToe/_Trim", false)]
    [InlineData("acne none active", ToesSymptom.none, InstepSymptom._acne, "", false)]
    [InlineData("acne 101", ToesSymptom.none, InstepSymptom._acne, "_acne/acne0 _acne/acne2", false)]
    [InlineData("bare instep", ToesSymptom.none, InstepSymptom._acne, "", false)]
    [InlineData("flaps 101", ToesSymptom.none, InstepSymptom._deadskin, "_deadskin/bones0/flap0 _deadskin/bones2/flap2", false)]
    [InlineData("full", ToesSymptom.none, InstepSymptom._Wound, "_Wound", false)]
    [InlineData("bare instep", ToesSymptom.none, InstepSymptom._Wound, "", false)]
    [InlineData("full", ToesSymptom._Orthotics, InstepSymptom._RedBg, "BigToe/_Orthotics TwoToe/_Orthotics ThreeToe/_Orthotics MinorToe/_Orthotics LittleToe/_Orthotics _RedBg", false)]
    [InlineData("three trims", ToesSymptom._Trim, InstepSymptom._deadskin, "BigToe/_Trim TwoToe/_Trim LittleToe/_Trim", false)]
    // No dead-skin node: an error in the log, and what the toes gave is still returned.
    [InlineData("bare instep", ToesSymptom._Trim, InstepSymptom._deadskin, "BigToe/_Trim TwoToe/_Trim ThreeToe/_Trim MinorToe/_Trim LittleToe/_Trim", true)]
    public void FindSymptom_gathers_toe_nodes_in_toe_order_then_the_instep_targets(string layout, ToesSymptom toes, InstepSymptom instep, string expected, bool error)
    {
        using var scene = new FootScene(LayoutFor(layout));
        var found = scene.Paths(scene.Path.FindSymptom(toes, instep));
        // Expands the short names of the rows. "BigToe/_Trim" contains "Toe/" and goes below
        // face_Instep_below/Toes, while "_acne/acne0" goes below face_Instep_Symptom. An empty
        // string gives an empty list, since empty entries are removed.
        var want = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => Surface + (p.Contains("Toe/") ? "face_Instep_below/Toes/" : "face_Instep_Symptom/") + p);
        // Compares as a sequence, so the order of toes and instep targets is checked along with
        // the names.
        Assert.Equal(want, found);
        Assert.Equal(error, scene.HasErrors);
    }

    private static ToolSymptom Entry(ToolMode tool, params SymptomStructure[] symptoms) => new() { tool = tool, symptoms = symptoms.ToList() };
    /// <summary>
    /// The stored show flag is false here and in Instep, yet the tests below see nodes switched on.
    /// This pins down that the argument of OpenTransform decides, not the flag in the entry.
    /// </summary>
    private static SymptomStructure Toe(ToesSymptom s) => new() { symptom = Symptom.Toes, toesSymptom = s, show = false };
    private static SymptomStructure Instep(InstepSymptom s) => new() { symptom = Symptom.Instep, instepSymptom = s, show = false };

    [Fact]
    public void OpenTransform_without_an_entry_or_an_asset_answers_false_and_changes_nothing()
    {
        using var scene = new FootScene();
        // The only entry is for the knife, so asking for the razor finds nothing. Its symptom is a
        // real one, so opening the wrong entry could show up in the snapshot.
        scene.Path.toolPairing = new ToolPairing { toolPairing = [Entry(ToolMode.Knife, Instep(InstepSymptom._calluses))] };
        var before = scene.Snapshot();
        Assert.False(scene.Path.OpenTransform(ToolMode.Razor, true));
        Assert.Equal(before, scene.Snapshot());
        // With no pairing at all the answer must be false as well, not an exception, even for the
        // tool that had an entry a moment ago.
        scene.Path.toolPairing = null;
        Assert.False(scene.Path.OpenTransform(ToolMode.Knife, false));
        Assert.Equal(before, scene.Snapshot());
    }

    /// <summary>
    /// The entry mixes two toe symptoms with two instep ones. Opening _Trim and then _Dirt leaves
    /// only _Dirt on each toe, because a toe symptom replaces the one before it. Opening _acne and
    /// then _Wound leaves both, because instep symptoms do not hide each other.
    /// </summary>
    [Fact]
    public void OpenTransform_leaves_only_the_last_toe_symptom_and_adds_up_instep_ones_as_the_caller_says()
    {
        using var scene = new FootScene();
        var path = scene.Path;
        path.toolPairing = new ToolPairing
        {
            toolPairing =
            [
                Entry(ToolMode.Needle, Toe(ToesSymptom._Trim), Instep(InstepSymptom._acne), Toe(ToesSymptom._Dirt), Instep(InstepSymptom._Wound)),
                Entry(ToolMode.Needle, Instep(InstepSymptom._Scar)), // a later entry of the same tool is not read
            ],
        };
        // OpenTransform adds to the instep nodes already showing, so they are cleared first.
        // Otherwise a node that the fixture starts as active would break the exact check below.
        path.HideInstepSymptomTransform();

        Assert.True(path.OpenTransform(ToolMode.Needle, true));
        // Goes through every pair of toe and symptom, so the default layout must hold a node for
        // each; a missing one would fail on the null.
        foreach (var toe in Enum.GetValues<FootBoneName>())
            foreach (var s in Enum.GetValues<ToesSymptom>().Where(s => s != ToesSymptom.none))
                Assert.Equal(s == ToesSymptom._Dirt, path.FindToeSymptom(toe, s)!.ActiveSelf);
        foreach (var s in AllInstep)
            Assert.Equal(s is InstepSymptom._acne or InstepSymptom._Wound, path.FindInstepSymptom(s)!.ActiveSelf);

        // Closing goes through the same entry and hides the instep symptoms and _Dirt, which
        // leaves nothing of the entry on show.
        Assert.True(path.OpenTransform(ToolMode.Needle, false));
        Assert.All(AllInstep, s => Assert.False(path.FindInstepSymptom(s)!.ActiveSelf));
        Assert.All(Enum.GetValues<FootBoneName>(), t => Assert.False(path.FindToeSymptom(t, ToesSymptom._Dirt)!.ActiveSelf));
    }

    [Fact]
    public void The_shipped_pairing_is_loaded_at_creation()
    {
        using var scene = new FootScene();
        Assert.NotNull(scene.Path.toolPairing);
        // The toe symptoms are hidden first, so an active _Dirt can only come from the call that
        // follows.
        scene.Path.HideToesSymptomTransform();
        Assert.True(scene.Path.OpenTransform(ToolMode.NailRemoval, true));
        Assert.All(Enum.GetValues<FootBoneName>(), t => Assert.True(scene.Path.FindToeSymptom(t, ToesSymptom._Dirt)!.ActiveSelf));
    }

    [Fact]
    public void Single_node_opening_and_hiding()
    {
        // The _Wound node alone is left out of the instep, so that one lookup misses while the
        // others succeed.
        using var scene = new FootScene(new FootLayout { Instep = AllInstep.Where(s => s != InstepSymptom._Wound).ToArray() });
        var path = scene.Path;
        var before = scene.Snapshot();
        Assert.False(path.OpenInstepSymptomTransform(InstepSymptom._Wound, true));
        Assert.Equal(before, scene.Snapshot());
        // The result tells whether the node was found, not whether it now shows: closing _Scar
        // answers true and leaves it inactive.
        Assert.True(path.OpenInstepSymptomTransform(InstepSymptom._Scar, false));
        Assert.False(path.FindInstepSymptom(InstepSymptom._Scar)!.ActiveSelf);

        path.HideToesSymptomTransform();
        var toes = Enum.GetValues<FootBoneName>();
        Assert.All(toes, t => Assert.False(path.FindToeSymptom(t, ToesSymptom._neat)!.ActiveSelf));
        Assert.All(toes, t => Assert.True(scene.At($"{Surface}face_Instep_below/Toes/{t}").ActiveSelf)); // the toes themselves stay
        Assert.True(path.OpenToesSymptomTransform(ToesSymptom._neat, true));
        Assert.All(toes, t => Assert.True(path.FindToeSymptom(t, ToesSymptom._neat)!.ActiveSelf));

        // The scraper has nothing to hide at its end. Two calls must give two separate
        // collections, so a caller that changes one cannot affect the next.
        var a = path.GetEndHideObjects(ToolMode.Scraper);
        var b = path.GetEndHideObjects(ToolMode.Scraper);
        Assert.Empty(a);
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// The first list holds the layers to show, the second the sprites the tool works on. Order
    /// counts in both: the sponge shows Foam before Stain but works on the Stain sprites before
    /// Foam0. A tool without sole layers, such as the knife, gives two empty lists.
    /// </summary>
    [Theory]
    [InlineData(ToolMode.Scraper, "Stain/Cocoon", "Stain/Cocoon/Cocoon0, Stain/Cocoon/Cocoon1")]
    [InlineData(ToolMode.Sprinkler, "", "Stain/Dead skin")]
    [InlineData(ToolMode.FootGrinder, "", "Stain/Dead skin")]
    [InlineData(ToolMode.Sponge, "Stain/Foam, Stain/Stain", "Stain/Stain/Stain0, Stain/Stain/Stain1, Stain/Foam/Foam0")]
    [InlineData(ToolMode.Foam, "Stain/Foam", "Stain/Foam/Foam0")]
    [InlineData(ToolMode.Corns, "", "Stain/Corns/Corns0")]
    [InlineData(ToolMode.Knife, "", "")]
    public void Sole_tools_find_their_layers(ToolMode mode, string shown, string worked)
    {
        using var scene = new FootScene(withSole: true);
        // Splits on a comma and a space, since a space alone would break "Dead skin" in two.
        string[] Sole(string list) => list.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(p => "Foot/Foot_sole/" + p).ToArray();
        Assert.Equal(Sole(shown), scene.Paths(scene.Path.GetShowObjByToolMode(mode)));
        Assert.Equal(Sole(worked), scene.Paths(scene.Path.GetOPSpritesByToolMode(mode)));
    }

    [Fact]
    public void Toe_tools_find_the_hair_and_the_nails_of_the_named_foot()
    {
        var toes = Enum.GetValues<FootBoneName>();
        // Each toe gets a dirty nail except ThreeToe, whose list is empty. The hair lies in
        // another branch, face_Instep_Symptom/Toes, so it is still expected on all toes, while the
        // nail lookup has to pass over ThreeToe instead of returning a null.
        using var scene = new FootScene(new FootLayout { Toes = toes.ToDictionary(t => t, t => t == FootBoneName.ThreeToe ? [] : new[] { ToesSymptom._Dirt }) });
        Assert.Equal(toes.Select(t => $"{Surface}face_Instep_Symptom/Toes/{t}/_hair"), scene.Paths(scene.Path.GetOPSpritesByToolMode(ToolMode.ToePaste)));
        Assert.Equal(toes.Where(t => t != FootBoneName.ThreeToe).Select(t => $"{Surface}face_Instep_below/Toes/{t}/_Dirt"),
            scene.Paths(scene.Path.GetOPSpritesByToolMode(ToolMode.NailRemoval)));
    }
}
