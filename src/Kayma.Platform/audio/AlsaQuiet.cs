using System.Runtime.InteropServices;

namespace Kayma.Platform.Audio;

/// <summary>
/// ALSA prints every failed device probe to stderr; on a machine without a sound card that is a screenful of
/// noise at start-up. A handler that drops them keeps the terminal readable; the game logs one line instead.
/// </summary>
static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
