/*
 * Appends the skip reason to an xUnit test case's display name, so that skipped tests explain
 * themselves wherever their names are printed.
 */
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Orvik.TestSupport;

/// <summary>A test case whose display name ends with its skip reason when it is skipped.</summary>
public sealed class SkipShownTestCase : XunitTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public SkipShownTestCase()
    {
    }

    public SkipShownTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod)
    {
    }

    protected override void Initialize()
    {
        // The base call has to come first, as it fills in both DisplayName and SkipReason; a case
        // without a reason keeps its plain name.
        base.Initialize();
        if (!string.IsNullOrEmpty(SkipReason))
            DisplayName += $" [skipped: {SkipReason}]";
    }
}
