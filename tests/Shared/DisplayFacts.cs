namespace Kayma.TestSupport;

/// <summary>
/// A test that draws in a real window: skipped, with the reason, where no display is set, so a run without one
/// shows what it left out instead of passing it. test.sh starts Xvfb and fails a run that still skipped one.
/// </summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (!Display.IsSet) Skip = Display.SkipReason;
    }
}

/// <inheritdoc cref="WindowedFactAttribute"/>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute()
    {
        if (!Display.IsSet) Skip = Display.SkipReason;
    }
}

/// <summary>A test that starts an X server of its own: skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!Display.XvfbInstalled) Skip = "needs Xvfb, which is not installed (test.sh installs it)";
    }
}

public static class Display
{
    public const string SkipReason = "needs a display: DISPLAY is not set (test.sh starts Xvfb)";

    public static bool IsSet => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool XvfbInstalled => OperatingSystem.IsLinux() &&
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));
}
