namespace Kayma.Platform.Tests;

/// <summary>The window library has one window per process: tests that open one run alone, never beside another.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection;
