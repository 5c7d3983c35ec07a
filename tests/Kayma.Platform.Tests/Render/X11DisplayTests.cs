using System.Diagnostics;
using System.Runtime.InteropServices;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

/// <summary>
/// The display gate in front of raylib's InitWindow, on an Xvfb of the test's own that resets whenever its last
/// client leaves, as the one test.sh starts does. Skipped, with the reason, where Xvfb is not installed.
/// </summary>
public class X11DisplayTests
{
    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>An Xvfb with the server's default reset, on a display number it picks and reports itself.</summary>
    sealed class OwnXServer : IDisposable
    {
        public string Name { get; private set; } = "";
        Process? process;

        public static async Task<OwnXServer> StartAsync()
        {
            var info = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 64x64x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var server = new OwnXServer { process = p };
            // It writes its number once it takes connections; another run's server can never be taken for it.
            // A loaded machine may take its time; one that never answers fails the test.
            string? number = null;
            try { number = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException) { }
            if (string.IsNullOrWhiteSpace(number)) { server.Dispose(); Assert.Fail("Xvfb did not report its display"); }
            server.Name = ":" + number!.Trim();
            return server;
        }

        // SIGTERM, so the server takes its lock file and socket with it
        public void Dispose()
        {
            if (process is null) return;
            if (!process.HasExited && (kill(process.Id, 15) != 0 || !process.WaitForExit(5000))) process.Kill();
            process.WaitForExit();
            process.Dispose();
            process = null;
        }
    }

    [XvfbFact]
    public async Task The_window_always_finds_the_display_answering_though_the_server_resets_between_windows()
    {
        using var server = await OwnXServer.StartAsync();
        // Each round is one window: the gate's connection, then the window library's own beside it, then both go
        // and the server resets. A bare connect right after that reset is refused now and then.
        int refused = 0;
        for (int round = 0; round < 200; round++)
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
        var error = Assert.Throws<WindowUnavailableException>(() => X11Display.Open($":{n}", TimeSpan.FromMilliseconds(100)));
        Assert.Contains($":{n}", error.Message);
    }
}
