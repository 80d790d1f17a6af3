using System.Collections;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The running level: turns one level's data into foot objects and tool instances, drops some
/// unlocked tools so levels vary, then runs the tools one at a time, foot after foot.
/// </summary>
public sealed partial class LevelItem : Behaviour
{
    public int LevelId;
    public List<FootTools> footTools = new();
    public FootTools? CurrentFoot;
    public SceneObject? currentTool;
    public FootSpritePath? spritePath;
    public Node? FootTrans;
    public Node? ToolParent;
    public int ToolId;
    public FootName LevelItemFootName;
    public LevelData? _ld;
    public Animation? FootAni;
    public List<ToolManager> toolManagers = new();

    /// <summary>Set when the level could not be built; it then shows nothing and ends at once.</summary>
    public string? BuildFault { get; private set; }

    private ToolConFile Tools => LevelManager.instance?.toolConFile ?? new ToolConFile();

    protected override void Awake()
    {
        spritePath = GetBehaviour<FootSpritePath>();
        FootTrans ??= Node.Find("Foot");
        FootAni = FootTrans?.SceneObject.GetBehaviour<Animation>();
    }

    /// <summary>Builds the level at once; <paramref name="isNew"/> is true for a foot-list level.</summary>
    public void InitLevel(LevelData ld, bool isNew)
    {
        foreach (var _ in BuildSteps(ld, isNew)) { }
    }

    /// <summary>
    /// Builds the level one piece at a time: each step that yields is one tool or one foot made, so
    /// the level can be built over several frames behind the curtain. Every random draw and every
    /// wait for a worker comes at the same step, so a run with a seed stays the same.
    /// </summary>
    public IEnumerable<object?> BuildSteps(LevelData ld, bool isNew)
    {
        _ld = isNew ? CopyOf(ld) : ld;
        FootTrans ??= Node.Find("Foot");
        ToolParent ??= Node.Find("ToolParent");
        LevelId = _ld.levelId;
        footTools = new List<FootTools>();
        if (isNew)
        {
            for (int f = 0; f < _ld.footToots.Count; f++)
            {
                var ft = _ld.footToots[f];
                var foot = new FootTools { footOrientation = ft.footType };
                ApplyLastUsedRule(ft);
                FilterTools(ft);
                foreach (var step in InstantiateTools(ft, foot, f)) yield return step;
                foreach (var step in BuildFoot(ft.footName, ft.footType, foot, keepActive: false, LaterFeet(f))) yield return step;
                yield return null;
            }
        }
        else
        {
            var foot = new FootTools { footOrientation = _ld.footType };
            for (int id = 0; id < _ld.toolInfos.Count; id++)
            {
                var entry = _ld.GetOldToolById(id);
                if (entry is null) { Fail($"reserve level {_ld.levelId} has no tool with toolId {id}"); continue; }
                if (AddTool(foot, entry, entry.toolId)) yield return null;
            }
            // A reserve foot stays active, so its tools are set up in the same frame it is made.
            foreach (var step in BuildFoot(_ld.footName, _ld.footType, foot, keepActive: true, [])) yield return step;
        }
        GameData.SetDesignatedLevel(false, 0, ToolMode.ToePaste);
        if (!isNew) { InitTool(); yield break; }
        // The feet are hidden, so their tools may be prepared a frame each: a tool that paints copies
        // its pictures and records their pixels.
        foreach (var step in InitToolSteps()) yield return step;
    }

    private static LevelData CopyOf(LevelData ld) => new()
    {
        footToots = ld.footToots.Select(ft => new FootToot
        {
            footType = ft.footType,
            footName = ft.footName,
            toolInfos = ft.toolInfos.Select(t => t.Copy()).ToList(),
        }).ToList(),
    };

    private string LastUseKey(FootOrientation face) => face + "lastUseTool";

    private void ApplyLastUsedRule(FootToot ft)
    {
        int last = Prefs.GetInt(LastUseKey(ft.footType), -1);
        if (last < 0 || UnlockedChoiceCount(ft) < 2) return;
        var lastMode = (ToolMode)last;
        Log.Info("获取上次工具:" + lastMode);
        var info = Tools.GetToolInfo(lastMode);
        if (info is null || ft.toolInfos.Count == 0) return;
        Drop(ft.GetToolByMode(lastMode), info.toolMode);
    }

    private void FilterTools(FootToot ft)
    {
        int count = ft.toolInfos.Count;
        for (int id = 0; id < count; id++)
        {
            var t = ft.GetToolById(id, isInit: false);
            if (t is null) continue;
            var info = Tools.GetToolInfo(t.toolMode);
            if (info is null) continue;
            if (info.isUnclock)
            {
                bool drawDrop = GetDelectLevelTool();
                if (drawDrop && UnlockedChoiceCount(ft) >= 2 && !info.isLinkage) { DropOrKeepDesignated(t, info); continue; }
                if (info.isLinkage || t.isDelect) continue;
                Prefs.SetInt(LastUseKey(ft.footType), (int)info.toolMode);
                Log.Info("记录工具：" + info.toolMode);
            }
            else DropOrKeepDesignated(t, info);
        }
    }

    private void DropOrKeepDesignated(ToolList t, ToolInfo info)
    {
        if (GameData.DesignatedLevel && info.toolMode == GameData.DesignatedTool)
        {
            Log.Info("指定工具，跳过" + info.toolMode);
            return;
        }
        Drop(t, info.toolMode);
    }

    /// <summary>A random draw: drop with the chance <see cref="GameData.LevelToolProportion"/> percent.</summary>
    public bool GetDelectLevelTool() => GameData.LevelToolProportion > Runtime.Random.Range(0, 100);

    /// <summary>Entries of the foot that are kept, unlocked and not companions.</summary>
    public int UnlockedChoiceCount(FootToot ft) =>
        ft.toolInfos.Count(t => !t.isDelect && Tools.GetToolInfo(t.toolMode) is { isUnclock: true, isLinkage: false });

    /// <summary>Marks an entry and what goes with it as dropped, on every foot of the level.</summary>
    private void Drop(ToolList t, ToolMode m)
    {
        foreach (var entry in _ld!.footToots.SelectMany(f => f.toolInfos))
        {
            bool hit = m switch
            {
                ToolMode.Sprinkler => entry.toolMode is ToolMode.Sprinkler or ToolMode.FootGrinder,
                ToolMode.Sponge => entry.toolMode is ToolMode.Sponge or ToolMode.Foam,
                ToolMode.GrindingMachine => entry.toolMode == ToolMode.GrindingMachine || (entry.toolMode == ToolMode.Hairbrush && entry.toolId == t.toolId + 1),
                ToolMode.Rub => entry.toolMode == ToolMode.Rub || (entry.toolMode == ToolMode.Hairbrush && entry.toolId == t.toolId + 1),
                ToolMode.Tweezers => entry.toolMode is ToolMode.Tweezers or ToolMode.CottonSwab or ToolMode.Ointment,
                ToolMode.Needle => entry.toolMode is ToolMode.Needle or ToolMode.Cotton_swab,
                _ => entry.toolMode == m,
            };
            if (hit) entry.isDelect = true;
        }
    }

    private IEnumerable<object?> InstantiateTools(FootToot ft, FootTools foot, int footIndex)
    {
        int n = 0;
        for (int id = 0; id < ft.toolInfos.Count; id++)
        {
            var entry = ft.GetToolById(id, isInit: true);
            if (entry is null) continue;
            if (!AddTool(foot, entry, n)) continue;
            n++;
            yield return null;
        }
        if (n == 0)
        {
            // Every tool of this foot was dropped: keep its first entry rather than show a foot nothing can treat.
            var first = ft.GetToolById(0, isInit: false);
            Log.Error($"LevelFootFile: foot {footIndex} ({ft.footType}) was left with no tool after dropping; keeping {first?.toolMode}.");
            if (first is not null && AddTool(foot, first, 0)) first.isDelect = false;
        }
    }

    private bool AddTool(FootTools foot, ToolList entry, int runningId)
    {
        var info = Tools.GetToolInfo(entry.toolMode);
        if (info is null) { Fail($"tool mode {entry.toolMode} has no record in {GameConfiguration.ToolsAsset}"); return false; }
        var obj = Runtime.Resources.Instantiate(info.PrefabPath, ToolParent ?? Node);
        if (obj is null) { Fail($"no template at {info.PrefabPath}"); return false; }
        foot.tools.Add(new LevelToolClass { toolId = runningId, toolMode = entry.toolMode, objs = obj });
        // Hidden at once, as the finished level hides every tool, so it does not start while the rest is built.
        obj.SetActive(false);
        return true;
    }

    /// <summary>The feet of the level after foot <paramref name="f"/> whose looks are known before they are built.</summary>
    private List<(string Look, FootOrientation Face)> LaterFeet(int f) =>
        _ld!.footToots.Skip(f + 1).Where(ft => ft.footName != FootName.demo).Select(ft => (ft.footName.ToString(), ft.footType)).ToList();

    /// <summary>Frames between asking for a foot's pictures and building it.</summary>
    public const int FootPictureFrames = 4;

    /// <summary>Makes a foot in two steps: its pictures are asked for, then a few frames later it is built.</summary>
    private IEnumerable<object?> BuildFoot(FootName name, FootOrientation face, FootTools foot, bool keepActive, List<(string Look, FootOrientation Face)> later)
    {
        string look = name == FootName.demo ? "demo" + Runtime.Random.Range(3, 7) : name.ToString();
        Log.Info(look);
        LevelItemFootName = name;
        // The foot's pictures are made several at once on workers (most are ready already when the
        // level was foreseen), instead of one after another inside a frame. The later feet's go in
        // too: a prefetch holds only its own pictures, and the foreseen ones must last until their foot.
        var pictures = FootTemplates.Prefetch(Runtime, [(look, face), .. later]);
        // Always the same frames, ready or not, so a run with a seed builds in the same frames: a look
        // drawn at random was not foreseen, and its workers get them (a foot's pictures take 30-50 ms).
        for (int f = 0; f < FootPictureFrames; f++) yield return null;
        pictures.Wait();
        var obj = Runtime.Resources.Instantiate($"Prefabs/FootBase_{look}_{face}", FootTrans ?? Node);
        if (obj is null) { Fail($"no foot template Prefabs/FootBase_{look}_{face}"); yield break; }
        obj.Name = "Foot_" + face;
        if (spritePath is not null) spritePath.FootName = obj.Name;
        foot.FootObj = obj;
        footTools.Add(foot);
        if (!keepActive) obj.SetActive(false);
    }

    private void Fail(string message)
    {
        BuildFault ??= message;
        Log.Error("Level could not be built: " + message);
    }
}
