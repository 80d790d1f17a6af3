namespace Qinghe.Game;

// The two unlock tracks: the regular one (one tool per end screen without an offer) and the video
// one (progress per level, then a rewarded video). Skipped tools come back only when nothing else is left.
public sealed partial class LevelManager
{
    public LevelConFile LevelToolConFile = new();
    public LevelConFile levelConFile = new();
    public LevelConFile LevelByUnclockTool = new();
    public ToolConFile toolConFile = new();
    public bool isJump;

    /// <summary>Rebuilds the playable reserve levels: those whose every tool is unlocked or a companion.</summary>
    public void ReadLevelByToolUnclock()
    {
        LevelByUnclockTool._levelDatas = new List<LevelData>();
        foreach (var level in levelConFile._levelDatas)
        {
            isJump = true;
            foreach (var entry in level.toolInfos)
            {
                var info = toolConFile.GetToolInfo(entry.toolMode);
                if (info is null || !(info.isUnclock || info.isLinkage)) { isJump = false; break; }
            }
            if (isJump) LevelByUnclockTool._levelDatas.Add(level);
        }
    }

    /// <summary>The next regular tool to unlock, or null when none is left.</summary>
    public ToolInfo? GetNextUnclockTool() =>
        FindNext(t => !t.isUnclock && !t.isLinkage && !t.isJump && !t.isVideoUnclock);

    /// <summary>The next video tool to unlock, or null when none is left.</summary>
    public ToolInfo? GetNextVideoUnclockTool() =>
        FindNext(t => t.isVideoUnclock && !t.isUnclock && !t.isLinkage && !t.isJump);

    private ToolInfo? FindNext(Func<ToolInfo, bool> isCandidate)
    {
        while (true)
        {
            for (int n = 0; n < toolConFile.toolInfos.Count; n++)
            {
                var info = toolConFile.GetToolInfo(n);
                if (info is not null && isCandidate(info)) return info;
            }
            // Nothing left: bring every skipped tool back and look once more.
            bool any = false;
            foreach (var t in toolConFile.toolInfos)
            {
                if (!t.isJump) continue;
                t.isJump = false;
                t.SetUnclock(-100f);
                any = true;
            }
            if (!any) return null;
        }
    }

    public void SetToolUnlock(bool b) => GetNextUnclockTool()?.SetUnclock(b);

    public void SetVideoToolUnlock(bool b) => GetNextVideoUnclockTool()?.SetUnclock(b);

    public void AddToolUnclockProgress(float x)
    {
        var target = GetNextVideoUnclockTool();
        if (target is null) { Runtime.Log.Info("工具已全部解锁"); return; }
        target.SetUnclock(x);
    }

    /// <summary>Takes a loaded configuration and the stored unlock state.</summary>
    public void UseConfiguration(GameConfiguration configuration)
    {
        LevelToolConFile = configuration.FootLevels;
        levelConFile = configuration.ReserveLevels;
        LevelByUnclockTool = configuration.UnlockedLevels;
        toolConFile = configuration.Tools;
        toolConFile.GetToolUnclockInfo();
        ReadLevelByToolUnclock();
    }
}
