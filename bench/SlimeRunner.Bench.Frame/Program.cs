using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using SlimeRunner.Bench.Frame;

// In process: the machine has no package feed for the separate build BenchmarkDotNet would otherwise make.
var config = DefaultConfig.Instance
    .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
    .WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"));
// With no arguments the frame loop runs, as it always did; "--filter *TemplateCopy*" times copying a template.
BenchmarkSwitcher.FromTypes([typeof(FrameLoop), typeof(TemplateCopy)])
    .Run(args.Length == 0 ? ["--filter", "*FrameLoop*"] : args, config);
