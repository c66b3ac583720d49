using Xunit;
using Xunit.Sdk;

namespace Orvik.TestSupport;

/// <summary>
/// A fact that needs something of the machine. When <see cref="FactAttribute.Skip"/> is set, the reason is part
/// of the test's name, so the test command's usual output says why it was skipped (the plain skip reason shows
/// only at a higher verbosity).
/// </summary>
[XunitTestCaseDiscoverer("Orvik.TestSupport.SkipShownFactDiscoverer", "Orvik.TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public class SkipShownFactAttribute : FactAttribute
{
}
