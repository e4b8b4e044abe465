/*
 * Runs a game fact like an ordinary xUnit fact, then has TestGameFixture mark the game in use as
 * dirty if the run counted a failure. GameFactDiscoverer creates it through the longer
 * constructor, and xUnit's deserializer through the parameterless one.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ovra.Game.Tests.TestGame;

/// <summary>Runs a fact and marks the booted game it used dirty when it failed.</summary>
public sealed class GameTestCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public GameTestCase()
    {
    }

    public GameTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod)
    {
    }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        RunSummary summary = await base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
        // A failed assertion comes back as a count in the summary and not as an exception, so it
        // is checked after the awaited run.
        if (summary.Failed > 0)
        {
            TestGameFixture.MarkInUseDirty();
        }

        return summary;
    }
}
