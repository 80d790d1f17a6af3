/*
 * Runs the assembly's benchmarks, first setting the flag that LevelFrameJob's constructor reads.
 */
using BenchmarkDotNet.Running;
using Qinghe.Bench;

LevelFrameJob.JobGivenOnCommandLine = args.Any(a => a == "--job" || a == "-j" || a.StartsWith("--job=", StringComparison.Ordinal));
BenchmarkSwitcher.FromAssembly(typeof(LevelFrameJob).Assembly).Run(args);
