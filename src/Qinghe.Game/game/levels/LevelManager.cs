using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Owns the configuration, chooses and builds the level, advances and restarts it.</summary>
public sealed partial class LevelManager : Behaviour
{
    public static LevelManager? instance;
    public GameConfiguration? Configuration { get; private set; }

    protected override void Awake()
    {
        instance = this;
        ToolInfo.UnlockDecided += ReadLevelByToolUnclock;
        Configuration = GameConfiguration.Load(Runtime.Resources);
        foreach (var fault in Configuration.Faults) Runtime.Log.Error(fault.ToString());
        UseConfiguration(Configuration);
    }

    protected override void OnDestroy()
    {
        ToolInfo.UnlockDecided -= ReadLevelByToolUnclock;
        if (instance == this) instance = null;
    }
}
