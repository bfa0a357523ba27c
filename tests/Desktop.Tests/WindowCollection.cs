using Xunit.Abstractions;
using Xunit.Sdk;

namespace Strut.Desktop.Tests;

/// <summary>Window tests run one after another: two windows on one display could take each other's focus.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowCollection.Notice>
{
    public const string NAME = "Window";

    /// <summary>Says once, in the runner's output, why the window tests are skipped.</summary>
    public sealed class Notice
    {
        public Notice(IMessageSink sink)
        {
            string? missing = WindowDisplay.Missing();
            if (missing != null && !WindowDisplay.Required) sink.OnMessage(new DiagnosticMessage("window tests skipped, no display: " + missing));
        }
    }
}
