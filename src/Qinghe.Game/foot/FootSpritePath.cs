/*
 * Maps tool modes and symptoms to scene objects by building node paths and looking them up below
 * this behaviour's node. Symptom enum names are used directly as path parts, so renaming either a
 * node or an enum value breaks the lookup. Awake loads the tool pairing, which OpenTransform uses
 * to show or hide what a tool treats; the list methods instead use fixed paths for each mode.
 * Nothing found is cached, so each call sees the scene as it is. Missing nodes are mostly skipped,
 * but a few cases log or throw.
 */
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// Turns tool modes and symptoms into the foot's scene objects: finds, shows and hides them.
/// Lives on the level's root; tools ask it for their targets instead of holding references.
/// </summary>
public sealed class FootSpritePath : Behaviour
{
    public string FootSprite = "Foot/";
    public string StainParent = "Foot/Foot_sole/Stain";
    public string DeadSkin = "Foot/Foot_sole/Stain/Dead skin";
    public string Cocoon = "Foot/Foot_sole/Stain/Cocoon";
    public string Stain = "Foot/Foot_sole/Stain/Stain";
    public string Foam = "Foot/Foot_sole/Stain/Foam";
    public string Corns = "Foot/Foot_sole/Stain/Corns";
    public string FootName = "Foot_surface";
    /// <summary>
    /// These toe paths are relative to the foot's face. Users put FootSprite, FootName and a slash
    /// in front, giving for example
    /// "Foot/Foot_surface/face_Instep/face_Instep_Symptom/Toes/BigToe/_hair".
    /// </summary>
    public List<string> ToeHair = ToePaths("face_Instep/face_Instep_Symptom/Toes/{0}/_hair");
    public List<string> ToeNail = ToePaths("face_Instep/face_Instep_below/Toes/{0}/_Dirt");
    public List<string> ToeTrim = ToePaths("face_Instep/face_Instep_below/Toes/{0}/_Trim");
    public List<string> ToeCovers = ToePaths("face_Instep/face_Instep_below/Toes/{0}");
    public ToolPairing? toolPairing;
    public string path_Toes = "Foot/Foot_surface/face_Instep/face_Instep_below/Toes";
    public string path_Instep = "Foot/Foot_surface/face_Instep/face_Instep_Symptom";

    /// <summary>
    /// Makes one path per toe by putting the enum name in place of {0}, ordered by enum value from
    /// BigToe to LittleToe.
    /// </summary>
    private static List<string> ToePaths(string pattern) =>
        Enum.GetValues<FootBoneName>().Select(t => string.Format(pattern, t)).ToList();

    protected override void Awake()
    {
        // A pairing that is already set wins over the asset. If the asset is missing the pairing
        // stays null, and OpenTransform then returns false for every tool.
        if (toolPairing is not null) return;
        var text = Runtime.Resources.LoadText(GameConfiguration.PairingAsset);
        if (text is null) return;
        var faults = new List<ConfigFault>();
        toolPairing = GameConfiguration.Parse<ToolPairing>(GameConfiguration.PairingAsset, text, faults);
        foreach (var f in faults) Log.Error(f.ToString());
    }

    private SceneObject? At(string path) => Node.Find(path)?.SceneObject;

    /// <summary>
    /// For BigToe and _Trim this looks up
    /// "Foot/Foot_surface/face_Instep/face_Instep_below/Toes/BigToe/_Trim".
    /// </summary>
    private SceneObject? ToeSymptomNode(FootBoneName toe, ToesSymptom symptom) => At($"{path_Toes}/{toe}/{symptom}");
    private SceneObject? ToeNode(FootBoneName toe) => At($"{path_Toes}/{toe}");
    private SceneObject? InstepNode(InstepSymptom symptom) => At($"{path_Instep}/{symptom}");

    /// <summary>
    /// Gathers the toe objects first and then the instep ones; passing none skips that half. A
    /// failure is logged and whatever was found until then is still returned, so a short list does
    /// not by itself mean success.
    /// </summary>
    public List<SceneObject> FindSymptom(ToesSymptom toes, InstepSymptom instep)
    {
        var list = new List<SceneObject>();
        if (toes != ToesSymptom.none)
            foreach (var toe in Enum.GetValues<FootBoneName>())
            {
                try { if (ToeSymptomNode(toe, toes) is { } n) list.Add(n); }
                catch (Exception e) { Log.Error(e.Message); }
            }
        if (instep == InstepSymptom.none) return list;
        try
        {
            var node = InstepNode(instep);
            switch (instep)
            {
                case InstepSymptom._deadskin:
                    // The throw is caught at the end of this method, so missing dead skin ends up
                    // as a log line and the toes already found are kept. Other instep symptoms
                    // treat a missing node as simply nothing to add.
                    if (node is null) throw new InvalidOperationException($"{path_Instep}/{instep} does not exist");
                    // Only enabled skins are listed, so a patch whose SpriteSkin has been disabled
                    // is no longer a target.
                    foreach (var skin in ActiveBelow.All<SpriteSkin>(node))
                        if (skin.Enabled) list.Add(skin.SceneObject);
                    break;
                case InstepSymptom._acne:
                    if (node is null) break;
                    // IAcneSpot is only a marker, so each hit is also tested to be an active,
                    // enabled Behaviour before its scene object is taken.
                    foreach (var acne in node.GetBehavioursInChildren<IAcneSpot>())
                        if (acne is Behaviour { IsActiveAndEnabled: true } b) list.Add(b.SceneObject);
                    break;
                default:
                    if (node is not null) list.Add(node);
                    break;
            }
        }
        catch (Exception e) { Log.Error(e.Message); }
        return list;
    }

    public SceneObject? FindToeSymptom(FootBoneName toe, ToesSymptom sym) => ToeSymptomNode(toe, sym);
    public SceneObject? FindInstepSymptom(InstepSymptom sym) => InstepNode(sym);

    /// <summary>Shows (or hides) what the tool's pairing entry names; false without an entry.</summary>
    public bool OpenTransform(ToolMode tool, bool show)
    {
        // Find returns the first entry for the tool, so a second entry for the same tool has no
        // effect.
        var entry = toolPairing?.toolPairing.Find(p => p.tool == tool);
        if (entry is null) return false;
        foreach (var s in entry.symptoms)
        {
            if (s.symptom == Symptom.Toes)
            {
                // Clears every toe symptom before each toe entry, also when show is false. If an
                // entry lists two toe symptoms, the later one replaces the earlier; instep
                // symptoms are not cleared and add up.
                HideToesSymptomTransform();
                OpenToesSymptomTransform(s.toesSymptom, show);
            }
            else if (s.symptom == Symptom.Instep) OpenInstepSymptomTransform(s.instepSymptom, show);
        }
        // True means that an entry was found, not that its nodes exist, as the results of the
        // calls above are ignored.
        return true;
    }

    /// <summary>
    /// A toe without this symptom node is passed over and the result is still true. An exception
    /// stops the loop with false, and toes already switched stay switched.
    /// </summary>
    public bool OpenToesSymptomTransform(ToesSymptom symptom, bool show)
    {
        foreach (var toe in Enum.GetValues<FootBoneName>())
        {
            try { ToeSymptomNode(toe, symptom)?.SetActive(show); }
            catch (Exception e) { Log.Error(e.Message); return false; }
        }
        return true;
    }

    /// <summary>
    /// Unlike the toe version, a missing node gives false here.
    /// </summary>
    public bool OpenInstepSymptomTransform(InstepSymptom symptom, bool show)
    {
        try
        {
            var node = InstepNode(symptom);
            if (node is null) return false;
            node.SetActive(show);
            return true;
        }
        catch (Exception e) { Log.Error(e.Message); return false; }
    }

    public void HideToesSymptomTransform()
    {
        // The loop covers none as well; it is looked up like any other name and passed over when
        // there is no such node.
        foreach (var toe in Enum.GetValues<FootBoneName>())
            foreach (var symptom in Enum.GetValues<ToesSymptom>())
                ToeSymptomNode(toe, symptom)?.SetActive(false);
    }

    public void HideInstepSymptomTransform()
    {
        foreach (var symptom in Enum.GetValues<InstepSymptom>())
            InstepNode(symptom)?.SetActive(false);
    }

    public void HideAllSymptom()
    {
        HideInstepSymptomTransform();
        HideToesSymptomTransform();
    }

    /// <summary>
    /// Switches off each toe and everything below it one by one. Turning a toe back on therefore
    /// does not bring back its symptoms; each has to be shown again.
    /// </summary>
    public void HideChildrenTransform()
    {
        foreach (var toe in Enum.GetValues<FootBoneName>())
        {
            var node = ToeNode(toe);
            if (node is null) continue;
            foreach (var n in Descendants(node.Node)) if (n.SceneObject.ActiveSelf) n.SceneObject.SetActive(false);
            node.SetActive(false);
        }
    }

    /// <summary>
    /// Walks depth first, yielding a node before its own children and leaving out the starting
    /// node.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node node)
    {
        foreach (var c in node.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>
    /// Returns the group objects themselves, for showing; GetOPSpritesByToolMode mostly returns
    /// their children. A mode not listed gives an empty list.
    /// </summary>
    public List<SceneObject> GetShowObjByToolMode(ToolMode mode) => mode switch
    {
        ToolMode.Scraper => Existing(Cocoon),
        ToolMode.Sponge => Existing(Foam, Stain),
        ToolMode.Foam => Existing(Foam),
        _ => new List<SceneObject>(),
    };

    public List<SceneObject> GetEndHideObjects(ToolMode mode) => new();

    /// <summary>
    /// Lists the pieces a tool works on. Toe hair must exist on every toe, so ToePaste throws at
    /// the first missing path, while NailRemoval leaves missing toes out. A foot with dirt on three
    /// toes thus gives three objects.
    /// </summary>
    public List<SceneObject> GetOPSpritesByToolMode(ToolMode mode) => mode switch
    {
        ToolMode.Scraper => ChildrenOf(Cocoon),
        ToolMode.Sprinkler or ToolMode.FootGrinder => Existing(DeadSkin),
        ToolMode.Sponge => [.. ChildrenOf(Stain), .. ChildrenOf(Foam)],
        ToolMode.Foam => ChildrenOf(Foam),
        ToolMode.Corns => ChildrenOf(Corns),
        ToolMode.ToePaste => ToeHair.Select(p => At(FootSprite + FootName + "/" + p)
            ?? throw new InvalidOperationException($"The foot has no toe hair at {FootSprite}{FootName}/{p}")).ToList(),
        ToolMode.NailRemoval => ToeNail.Select(p => At(FootSprite + FootName + "/" + p)).OfType<SceneObject>().ToList(),
        _ => new List<SceneObject>(),
    };

    /// <summary>
    /// Gives the single group node for modes that have one; null means either another mode or a
    /// missing node.
    /// </summary>
    public SceneObject? GetOPSpriteByToolMode(ToolMode mode) => mode switch
    {
        ToolMode.Scraper => At(Cocoon),
        ToolMode.Sprinkler or ToolMode.FootGrinder => At(DeadSkin),
        _ => null,
    };

    public Node? LookupBones(Node parent, string path)
    {
        try { return parent.Find(path); }
        catch (Exception) { Log.Error($"{parent}/{path}"); return null; }
    }

    /// <summary>
    /// Keeps the order of the paths and drops those not found, so the result may be shorter than
    /// the argument list.
    /// </summary>
    private List<SceneObject> Existing(params string[] paths) => paths.Select(At).OfType<SceneObject>().ToList();

    /// <summary>
    /// Takes direct children only, not deeper descendants; a missing parent gives an empty list
    /// instead of null.
    /// </summary>
    private List<SceneObject> ChildrenOf(string path) =>
        Node.Find(path)?.Children.Select(c => c.SceneObject).ToList() ?? new List<SceneObject>();
}

/// <summary>Marks an acne spot the needle and the acne swab treat.</summary>
public interface IAcneSpot { }
