/*
 * Makes xUnit run each method marked with GameFact as a GameTestCase, which reports a failure to
 * the game fixture, instead of as its default test case.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ovra.Game.Tests.TestGame;

public sealed class GameFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        new GameTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}
