using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Qinghe.Bench;

/// <summary>
/// The whole-frame benchmarks' own job (one process, few long iterations), used only when the
/// command line names no job: `--job short` or `--job dry` then runs that job alone, so a quick run
/// is quick.
/// </summary>
public sealed class LevelFrameJob : ManualConfig
{
    /// <summary>Set by the program when the command line names a job of its own.</summary>
    public static bool JobGivenOnCommandLine { get; set; }

    public LevelFrameJob()
    {
        if (JobGivenOnCommandLine) return;
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(6)
            .WithIterationCount(15).WithInvocationCount(1).WithUnrollFactor(1));
    }
}
