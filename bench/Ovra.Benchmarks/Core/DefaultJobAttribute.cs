using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Ovra.Benchmarks.Core;

/// <summary>
/// The class's own job, run unless the command line chooses one ("--job Dry" in the CI): a job declared with
/// <see cref="SimpleJobAttribute"/> would run beside the chosen one, so the class would run twice.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Assembly)]
public sealed class DefaultJobAttribute : JobConfigBaseAttribute
{
    public DefaultJobAttribute(RunStrategy strategy, int launchCount, int warmupCount, int iterationCount, int invocationCount = -1)
        : base(Build(strategy, launchCount, warmupCount, iterationCount, invocationCount))
    {
    }

    private static Job Build(RunStrategy strategy, int launchCount, int warmupCount, int iterationCount, int invocationCount)
    {
        var job = new Job(strategy.ToString())
            .WithStrategy(strategy)
            .WithLaunchCount(launchCount)
            .WithWarmupCount(warmupCount)
            .WithIterationCount(iterationCount);
        if (invocationCount > 0)
        {
            job = job.WithInvocationCount(invocationCount).WithUnrollFactor(1);
        }

        return job.AsDefault();
    }
}
