namespace Strut.Desktop.Tests.Platform;

/// <summary>Tests that put an X error handler in (one per process) run one after another.</summary>
[CollectionDefinition(X11ClickWatcherTests.NAME, DisableParallelization = true)]
public sealed class XErrorHandlerCollection;
