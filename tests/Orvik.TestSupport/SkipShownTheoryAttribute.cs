using Xunit;
using Xunit.Sdk;

namespace Orvik.TestSupport;

/// <summary>A table of cases that needs something of the machine; a skip names its reason like <see cref="SkipShownFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Orvik.TestSupport.SkipShownTheoryDiscoverer", "Orvik.TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public class SkipShownTheoryAttribute : TheoryAttribute
{
}
