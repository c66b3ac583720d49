using Xunit.Abstractions;
using Xunit.Sdk;

namespace Orvik.TestSupport;

/// <summary>Discovers a <see cref="SkipShownFactAttribute"/> test as one case whose name carries its skip reason.</summary>
public sealed class SkipShownFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        new SkipShownTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}
