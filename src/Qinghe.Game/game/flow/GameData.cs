using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The player's progress and the game's run-time parameters: process-wide values, the persistent
/// ones mirrored in the stored settings. Lives on a first-scene object that survives loads.
/// </summary>
public sealed class GameData : Behaviour
{
    public static int LevelId { get => _levelIdSlot.Value; set => _levelIdSlot.Value = value; }
    private static readonly RuntimeSlot<int> _levelIdSlot = new();
    public static bool IsReload { get => _isReloadSlot.Value; set => _isReloadSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _isReloadSlot = new();
    public static bool DesignatedLevel { get => _designatedLevelSlot.Value; set => _designatedLevelSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _designatedLevelSlot = new();
    public static int DesignatedLevelId { get => _designatedLevelIdSlot.Value; set => _designatedLevelIdSlot.Value = value; }
    private static readonly RuntimeSlot<int> _designatedLevelIdSlot = new();
    public static ToolMode DesignatedTool { get => _designatedToolSlot.Value; set => _designatedToolSlot.Value = value; }
    private static readonly RuntimeSlot<ToolMode> _designatedToolSlot = new();
    public static int LevelFootId { get => _levelFootIdSlot.Value; set => _levelFootIdSlot.Value = value; }
    private static readonly RuntimeSlot<int> _levelFootIdSlot = new();
    public static float CoinFloat { get => _coinFloatSlot.Value; set => _coinFloatSlot.Value = value; }
    private static readonly RuntimeSlot<float> _coinFloatSlot = new();
    public static int AddToolProgress { get => _addToolProgressSlot.Value; set => _addToolProgressSlot.Value = value; }
    private static readonly RuntimeSlot<int> _addToolProgressSlot = new(() => 35);
    public static int AdsTime { get => _adsTimeSlot.Value; set => _adsTimeSlot.Value = value; }
    private static readonly RuntimeSlot<int> _adsTimeSlot = new(() => 60);
    public static float LevelToolProportion { get => _levelToolProportionSlot.Value; set => _levelToolProportionSlot.Value = value; }
    private static readonly RuntimeSlot<float> _levelToolProportionSlot = new(() => 50);
    private static int levelNum { get => _levelNumSlot.Value; set => _levelNumSlot.Value = value; }
    private static readonly RuntimeSlot<int> _levelNumSlot = new(() => 1);
    private static bool vibrate { get => _vibrateSlot.Value; set => _vibrateSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _vibrateSlot = new(() => true);
    private static bool _levelNumWarned { get => _levelNumWarnedSlot.Value; set => _levelNumWarnedSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _levelNumWarnedSlot = new();

    protected override void Start() => LoadAtStartUp(Runtime);

    /// <summary>Start-up: once per launch, before the first level is built.</summary>
    public static void LoadAtStartUp(Runtime runtime)
    {
        AdsTime = 60;
        AddToolProgress = 35;
        var root = runtime.FindBehaviour<GameData>()?.SceneObject;
        if (root is not null) runtime.Scenes.MarkSurviveLoad(root);
        var s = runtime.Settings;
        var log = runtime.Log;
        LevelId = AtLeastZero(log, "LevelId", s.GetInt("LevelId", 0));
        CoinFloat = AtLeastZero(log, "CoinFloat", s.GetFloat("CoinFloat", 0));
        DesignatedLevel = s.GetInt("DesignatedLevel", 0) == 1;
        DesignatedLevelId = AtLeastZero(log, "DesignatedLevelId", s.GetInt("DesignatedLevelId", 0));
        DesignatedTool = (ToolMode)s.GetInt("DesignatedTool", 0);
        LevelFootId = AtLeastZero(log, "LevelFootId", s.GetInt("LevelFootId", 0));
        LevelToolProportion = 50;
        IsReload = false;
        _levelNumWarned = false;
    }

    // A hand-edited or damaged file may hold a negative count: negative coins would refuse every
    // reward, a negative level would be shown as such. Only the value read is repaired; the file keeps
    // what it holds until the game stores the key again.
    private static int AtLeastZero(Log log, string key, int value)
    {
        if (value >= 0) return value;
        log.Warning($"Stored \"{key}\" is {value}; read as 0.");
        return 0;
    }

    private static float AtLeastZero(Log log, string key, float value)
    {
        if (value >= 0) return value;
        log.Warning($"Stored \"{key}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; read as 0.");
        return 0;
    }

    /// <summary>Keys of what the player earned: a save that changes one refreshes the last good copy of the settings.</summary>
    public static bool IsProgressKey(string key) =>
        key is "CoinFloat" or "LevelId" or "LevelFootId" or "LevelNum"
        || key.EndsWith("_IsUnclock", StringComparison.Ordinal)
        || key.EndsWith("_UnlockProgress", StringComparison.Ordinal)
        || (key.StartsWith("Section", StringComparison.Ordinal) && key.EndsWith("Level", StringComparison.Ordinal));

    public static void SetLevelId(int id)
    {
        LevelId = id;
        Prefs.SetInt("LevelId", id);
    }

    public static void setLevelFootId(int id)
    {
        LevelFootId = id;
        Prefs.SetInt("LevelFootId", id);
    }

    public static void SetDesignatedLevel(bool isDesignated, int levelId, ToolMode toolMode)
    {
        DesignatedLevel = isDesignated;
        DesignatedLevelId = levelId;
        DesignatedTool = toolMode;
        Prefs.SetInt("DesignatedLevel", isDesignated ? 1 : 0);
        Prefs.SetInt("DesignatedLevelId", levelId);
        Prefs.SetInt("DesignatedTool", (int)toolMode);
    }

    /// <summary>Adds (or with a negative delta spends) coins; false, changing nothing, when the balance would go below 0.</summary>
    public static bool UpdateCoin(float delta)
    {
        if (CoinFloat + delta < 0) return false;
        CoinFloat += delta;
        Prefs.SetFloat("CoinFloat", CoinFloat);
        return true;
    }

    public static int LevelNum
    {
        get
        {
            if (Prefs.HasKey("LevelNum"))
            {
                int stored = Prefs.GetInt("LevelNum", 1);
                // Kept one short of the top so the next level's number cannot wrap round.
                levelNum = Math.Clamp(stored, 0, int.MaxValue - 1);
                if (levelNum != stored && !_levelNumWarned && (_levelNumWarned = true)) Runtime.Current?.Log.Warning($"Stored \"LevelNum\" is {stored}; read as {levelNum}.");
            }
            else
            {
                levelNum = 1;
                Prefs.SetInt("LevelNum", levelNum);
                Prefs.Save();
            }
            return levelNum;
        }
        set
        {
            levelNum = value <= 0 ? 0 : value;
            Prefs.SetInt("LevelNum", levelNum);
            Prefs.Save();
        }
    }

    public static bool Vibrate
    {
        get
        {
            if (Prefs.HasKey("Vibrate")) vibrate = Prefs.GetInt("Vibrate") == 1;
            else
            {
                vibrate = true;
                Prefs.SetInt("Vibrate", 1);
                Prefs.Save();
            }
            return vibrate;
        }
        set
        {
            vibrate = value;
            Prefs.SetInt("Vibrate", value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>One plain vibration of the device, when vibration is on.</summary>
    public static void DoVibrate()
    {
        if (Vibrate) DeviceVibration?.Invoke();
    }

    /// <summary>The device's plain vibration; the haptics layer sets it.</summary>
    public static Action? DeviceVibration { get => _deviceVibrationSlot.Value; set => _deviceVibrationSlot.Value = value; }
    private static readonly RuntimeSlot<Action?> _deviceVibrationSlot = new();
}
