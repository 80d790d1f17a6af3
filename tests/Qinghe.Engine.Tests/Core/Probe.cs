/*
 * Shared helpers for the engine tests: a behaviour that logs its hooks with the frame number, and
 * a factory for headless hosts with a fixed default seed and no log file.
 */
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Tag2 { get; set; } = "p";

    /// <summary>
    /// Entries read tag, hook, frame: "p.awake@0" is an awake before the first step. Tests compare
    /// these strings exactly, so the format must stay.
    /// </summary>
    private void Note(string what) => Journal.Add($"{Tag2}.{what}@{Time.FrameCount}");

    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void Start() => Note("start");
    protected override void FixedUpdate() => Note("fixed");
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");

    public void Ping() => Note("ping");
}

internal static class TestHosts
{
    /// <summary>
    /// The caller owns the host and disposes it.
    /// </summary>
    public static HeadlessHost Create(int seed = 1, string? dataFolder = null) =>
        new(new RuntimeOptions { Seed = seed, DataFolder = dataFolder, LogToFile = false });

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qinghe-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
