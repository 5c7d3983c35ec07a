using System.Diagnostics;
using System.Runtime.InteropServices;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

/// <summary>
/// The display gate in front of raylib's InitWindow, on an Xvfb of the test's own that resets whenever its last
/// client leaves, as the one test.sh starts does. Skipped where Xvfb is not installed.
/// </summary>
public class X11DisplayTests
{
    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>An Xvfb on a free display number, with the server's default reset.</summary>
    sealed class OwnXServer : IDisposable
    {
        public readonly string Name = "";
        readonly Process? process;

        public OwnXServer()
        {
            for (int n = 150; n < 200 && process is null; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                Process p;
                try { p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 64x64x24 -nolisten tcp") { RedirectStandardError = true })!; }
                catch (System.ComponentModel.Win32Exception) { return; }
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                var clock = Stopwatch.StartNew();
                while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
                if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { Stop(p); continue; }
                process = p;
                Name = $":{n}";
            }
        }

        public bool Running => process is not null;

        // SIGTERM, so the server takes its lock file and socket with it
        static void Stop(Process p)
        {
            if (!p.HasExited && (kill(p.Id, 15) != 0 || !p.WaitForExit(5000))) p.Kill();
            p.WaitForExit();
            p.Dispose();
        }

        public void Dispose() { if (process is not null) Stop(process); }
    }

    [Fact]
    public void The_window_always_finds_the_display_answering_though_the_server_resets_between_windows()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new OwnXServer();
        if (!server.Running) return;
        // Each round is one window: the gate's connection, then the window library's own beside it, then both go
        // and the server resets. A bare connect right after that reset is refused now and then.
        int refused = 0;
        for (int round = 0; round < 100; round++)
        {
            using (X11Display.Open(server.Name, TimeSpan.FromSeconds(5)))
            {
                nint window = XOpenDisplay(server.Name);
                if (window == 0) refused++;
                else XCloseDisplay(window);
            }
        }
        Assert.Equal(0, refused);
    }

    [Fact]
    public void A_display_that_is_not_there_is_an_error_and_not_a_dead_process()
    {
        if (!OperatingSystem.IsLinux()) return;
        int n = 250;
        while (File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        var error = Assert.Throws<InvalidOperationException>(() => X11Display.Open($":{n}", TimeSpan.FromMilliseconds(100)));
        Assert.Contains($":{n}", error.Message);
    }
}
