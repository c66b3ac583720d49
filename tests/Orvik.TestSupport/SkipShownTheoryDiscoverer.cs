using Xunit.Abstractions;
using Xunit.Sdk;

namespace Orvik.TestSupport;

/// <summary>Discovers a skipped <see cref="SkipShownTheoryAttribute"/> table as one case whose name carries the reason.</summary>
public sealed class SkipShownTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForSkip(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, string skipReason) =>
        [new SkipShownTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod)];
}
