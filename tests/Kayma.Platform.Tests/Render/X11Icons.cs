/*
 * Lists the icons that an X server holds for its top-level windows, picked by title. Of opens its
 * own connection to the default display, walks the root window's children, compares each name with
 * the title and copies the icon property of each match into a managed array. Child list, names and
 * property data are allocated by Xlib, so they go back through XFree once read. No display to
 * connect to gives an empty list, the same result as no matching window.
 */
using System.Runtime.InteropServices;

namespace Kayma.Platform.Tests.Render;

/// <summary>Reads the icons (_NET_WM_ICON, ARGB) of the display's top-level windows with a given title.</summary>
static class X11Icons
{
    const string Lib = "libX11.so.6";
    [DllImport(Lib)] static extern nint XOpenDisplay(nint name);
    [DllImport(Lib)] static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Lib)] static extern int XQueryTree(nint display, nuint w, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(nint display, nuint w, out nint name);
    [DllImport(Lib)] static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XGetWindowProperty(nint display, nuint w, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(Lib)] static extern int XFree(nint data);
    [DllImport(Lib)] static extern int XSync(nint display, int discard);

    /// <summary>Each such window's icon as width, height and pixels; format-32 items come as C longs.</summary>
    public static List<uint[]> Of(string title)
    {
        var found = new List<uint[]>();
        nint d = XOpenDisplay(0);
        if (d == 0) return found;
        try
        {
            XSync(d, 0);
            var icon = XInternAtom(d, "_NET_WM_ICON", 0);
            // Zero means the query failed; the return still passes through the finally, which
            // closes the connection.
            if (XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out var count) == 0) return found;
            for (int i = 0; i < count; i++)
            {
                // Window ids are C longs, as wide as a pointer on Linux, hence the IntPtr.Size
                // step.
                var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(d, w, out var name) == 0 || name == 0) continue;
                bool match = Marshal.PtrToStringUTF8(name) == title;
                // Freed before the title test can skip the window, or each other window's name
                // would leak.
                XFree(name);
                if (!match) continue;
                // AnyPropertyType is 0.
                if (XGetWindowProperty(d, w, icon, 0, 1 << 20, 0, 0, out _, out int format, out var items, out _, out var data) != 0 || data == 0) continue;
                // Item k lies at k * 8 on 64-bit Linux, and the cast keeps its low 32 bits. A 2x2
                // icon gives 6 items: width, height and four pixels.
                if (format == 32)
                    found.Add(Enumerable.Range(0, (int)items).Select(k => (uint)Marshal.ReadIntPtr(data, k * IntPtr.Size)).ToArray());
                XFree(data);
            }
            if (children != 0) XFree(children);
        }
        finally { XCloseDisplay(d); }
        return found;
    }
}
