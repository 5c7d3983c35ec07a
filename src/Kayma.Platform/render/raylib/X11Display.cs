using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kayma.Platform.Render.Raylib;

/// <summary>
/// Makes sure the X display answers before raylib opens a window. An X server started without -noreset (Xvfb's
/// default) resets when its last client leaves, and a connection tried during that reset is refused. raylib's
/// InitWindow does not stop when GLFW cannot open the display: it goes on into rlgl and calls GL entry points
/// left over from the previous window (or null ones), which kills the process. So the display is opened here
/// first, waiting out a reset, and that connection is held until raylib's own is open.
/// </summary>
internal static partial class X11Display
{
    const string Lib = "libX11.so.6";

    [LibraryImport(Lib)]
    private static partial int XInitThreads();

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>A connection to the display, held while the window opens; closing it after is harmless then.</summary>
    internal sealed class Hold : IDisposable
    {
        nint display;
        internal Hold(nint display) => this.display = display;
        public void Dispose()
        {
            if (display == 0) return;
            XCloseDisplay(display);
            display = 0;
        }
    }

    /// <summary>
    /// Opens <paramref name="name"/> (null: $DISPLAY), trying again until <paramref name="wait"/> runs out.
    /// Null where there is no X to ask (not Linux, no libX11, a Wayland-only session): the window opens as before.
    /// </summary>
    /// <exception cref="WindowUnavailableException">No X display answered in time.</exception>
    internal static Hold? Open(string? name, TimeSpan wait)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // null asks libX11 for $DISPLAY itself, as GLFW does
        string? shown = name ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(shown))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
            throw new WindowUnavailableException("The window could not be opened: no display (DISPLAY is not set)");
        }
        try { XInitThreads(); }
        catch (DllNotFoundException) { return null; }
        var clock = Stopwatch.StartNew();
        while (true)
        {
            nint display = XOpenDisplay(name);
            if (display != 0) return new Hold(display);
            if (clock.Elapsed >= wait)
                throw new WindowUnavailableException($"The window could not be opened: the X display {shown} does not answer");
#pragma warning disable RS0030 // a display that does not answer yet gives nothing to wait on; poll it up to the bound
            Thread.Sleep(10);
#pragma warning restore RS0030
        }
    }
}

/// <summary>No window can be opened here: no display, or one that does not answer.</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);
