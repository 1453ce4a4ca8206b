using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Gemfall.Bench.Server;

/// <summary>
/// A benchmark run on the runtime settings the server runs with (its runtimeconfig): server GC, and
/// methods compiled fully as soon as they have run often enough. Monitoring runs, one launch, single
/// invocations: each iteration is a whole load of its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ServerRuntimeJobAttribute(int warmupCount, int iterationCount) : JobConfigBaseAttribute(Job.Default
    .WithGcServer(true)
    .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"))
    .WithStrategy(RunStrategy.Monitoring)
    .WithLaunchCount(1).WithWarmupCount(warmupCount).WithIterationCount(iterationCount).WithInvocationCount(1).WithUnrollFactor(1));
