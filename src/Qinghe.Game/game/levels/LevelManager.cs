using System.Collections;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Owns the configuration, chooses and builds the level, advances and restarts it.</summary>
public sealed partial class LevelManager : Behaviour
{
    public static LevelManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<LevelManager?> _instanceSlot = new();
    public const string LevelTemplate = "Prefab/LevelItem/LevelBase";
    public GameConfiguration? Configuration { get; private set; }
    public LevelItem? currentLevel;
    /// <summary>True plays the foot level list; false the reserve list.</summary>
    public bool ReadNewLevel = true;
    /// <summary>The room as a store; the cards apply their upgrades through it.</summary>
    public StoreFront? storeFront;

    protected override void Awake()
    {
        instance = this;
        ToolInfo.UnlockDecided += ReadLevelByToolUnclock;
        Configuration = GameConfiguration.Load(Runtime.Resources);
        foreach (var fault in Configuration.Faults) Runtime.Log.Error(fault.ToString());
        UseConfiguration(Configuration);
    }

    /// <summary>True while a level is being built over frames (see <see cref="BuildLevel"/>).</summary>
    public bool IsBuilding { get; private set; }

    /// <summary>Chooses and builds the level at once, then moves the game on to the start screen (or straight into play after a restart).</summary>
    public void InitLevel()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>
    /// As <see cref="InitLevel"/>, one tool or foot a frame, so no frame holds the whole set-up; the
    /// curtain that covers a change of level opens once the level is built, however it ended.
    /// </summary>
    public void BuildLevel() => StartRoutine(BuildOverFrames());

    private IEnumerator BuildOverFrames()
    {
        IsBuilding = true;
        try
        {
            foreach (var step in BuildSteps()) yield return step;
        }
        finally
        {
            IsBuilding = false;
            Transition.instance?.Reveal();
        }
    }

    private IEnumerable<object?> BuildSteps()
    {
        if (Configuration is { IsValid: false })
        {
            Log.Error("The level configuration has faults; no level is built.");
            yield break;
        }
        var root = Runtime.Resources.Instantiate(LevelTemplate, Node);
        currentLevel = root?.GetBehaviour<LevelItem>();
        if (currentLevel is null) { Log.Error($"The level template \"{LevelTemplate}\" is missing or has no LevelItem."); yield break; }

        IEnumerable<object?> steps;
        bool designated = false;
        if (ReadNewLevel)
        {
            var list = LevelToolConFile._levelDatas;
            if (list.Count == 0) { Log.Error("LevelFootFile has no levels."); yield break; }
            steps = currentLevel.BuildSteps(list[Math.Clamp(GameData.LevelFootId, 0, list.Count - 1)], true);
        }
        else if (GameData.DesignatedLevel && GameData.DesignatedLevelId >= 0 && GameData.DesignatedLevelId < levelConFile._levelDatas.Count)
        {
            steps = currentLevel.BuildSteps(levelConFile._levelDatas[GameData.DesignatedLevelId], false);
            designated = true;
        }
        else
        {
            var playable = LevelByUnclockTool._levelDatas;
            if (playable.Count == 0) { Log.Error("No reserve level is playable with the unlocked tools."); yield break; }
            steps = currentLevel.BuildSteps(playable[Runtime.Random.Range(0, playable.Count)], false);
        }
        foreach (var step in steps) yield return step;
        if (designated) GameData.SetDesignatedLevel(false, 0, ToolMode.ToePaste);

        var gm = GameManager.instance;
        if (GameData.IsReload)
        {
            GameData.IsReload = false;
            if (gm is not null) gm.GameState = GameState.Playing;
        }
        else
        {
            if (gm is not null) gm.GameState = GameState.Start;
            currentLevel.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// While the end screen is up, the next foot-list level's pictures are made on workers, so the
    /// level behind the curtain builds without a freeze. Random looks and reserve levels are made
    /// when they are built.
    /// </summary>
    public void ForeseeNextLevel()
    {
        if (!ReadNewLevel) return;
        var list = LevelToolConFile._levelDatas;
        if (list.Count == 0) return;
        int next = GameData.LevelFootId + 1 >= list.Count ? 0 : GameData.LevelFootId + 1;
        var feet = list[next].footToots.Where(ft => ft.footName != FootEnum.FootName.demo).Select(ft => (ft.footName.ToString(), ft.footType)).ToList();
        if (feet.Count > 0) FootTemplates.Prefetch(Runtime, feet);
    }

    /// <summary>Advances both level counters and reloads the game scene.</summary>
    public void NextLevel()
    {
        int id = GameData.LevelId + 1;
        GameData.SetLevelId(id >= levelConFile._levelDatas.Count ? 0 : id);
        int foot = GameData.LevelFootId + 1;
        GameData.setLevelFootId(foot >= LevelToolConFile._levelDatas.Count ? 0 : foot);
        LoadGame();
    }

    /// <summary>Reloads the same kind of level straight into play.</summary>
    public void RestartLevel()
    {
        GameData.IsReload = true;
        LoadGame();
    }

    private void LoadGame()
    {
        if (GameManager.instance is { } gm) gm.LoadScence(QingheGame.GameScene);
        else Runtime.Scenes.LoadScene(QingheGame.GameScene);
    }

    protected override void OnDestroy()
    {
        ToolInfo.UnlockDecided -= ReadLevelByToolUnclock;
        if (instance == this) instance = null;
    }
}
