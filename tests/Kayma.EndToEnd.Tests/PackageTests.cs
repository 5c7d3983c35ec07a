using System.Diagnostics;
using System.Net;
using Kayma.Protocol;
using Kayma.TestSupport;

namespace Kayma.EndToEnd.Tests;

/// <summary>
/// The linux-x64 release archives, built once by package.sh for the tests of this class and unpacked in a temporary
/// folder, as a player or an operator would unpack them.
/// </summary>
public sealed class LinuxPackage : IAsyncLifetime
{
    static readonly string Repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
    public readonly string Root = Path.Combine(Path.GetTempPath(), "kayma-package-" + Guid.NewGuid().ToString("N"));
    public string Game => Path.Combine(Root, $"kayma-{ProtocolInfo.GameVersion}-linux-x64");
    public string Server => Path.Combine(Root, $"kayma-server-{ProtocolInfo.GameVersion}-linux-x64");
    /// <summary>A PATH with nothing on it but the game's folder: no dotnet anywhere.</summary>
    public string EmptyPath => Path.Combine(Root, "bin");

    public async Task InitializeAsync()
    {
        var dist = Path.Combine(Root, "dist");
        Directory.CreateDirectory(EmptyPath);
        await Run(Path.Combine(Repo, "package.sh"), "-o", dist, "linux-x64");
        foreach (var archive in Directory.GetFiles(dist, "*.tar.gz")) await Run("tar", "-xzf", archive, "-C", Root);
    }

    /// <summary>Runs a program to its end and hands back what it printed; a non-zero exit throws.</summary>
    public static async Task<string> Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(GameProcess.Limit);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {p.ExitCode}:\n{await stdout}\n{await stderr}");
        return await stdout;
    }

    /// <summary>The .NET this test runs on: its shared framework's folder is three levels under the install.</summary>
    static readonly string DotnetRoot = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "../../.."));

    /// <summary>
    /// As root (CI), a command that runs a program with the .NET install hidden under an empty folder, so that even
    /// its default location cannot serve: a framework-dependent build fails there. Elsewhere only the PATH is cut.
    /// </summary>
    public static string[] WithoutDotnetInstall => Environment.UserName == "root"
        // Full paths: the PATH it runs with has nothing on it.
        ? ["unshare", "--mount", "--", "/bin/sh", "-c", "/bin/mount -t tmpfs tmpfs \"$0\" && exec \"$@\"", DotnetRoot]
        : [];

    /// <summary>The environment less everything that could lead a process to a .NET install.</summary>
    public IEnumerable<(string Key, string? Value)> WithoutDotnet() =>
        Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal) || k == "NUGET_PACKAGES")
            .Select(k => (k, (string?)null))
            .Append(("PATH", EmptyPath));

    public Task DisposeAsync()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return Task.CompletedTask;
    }
}

public class PackageTests(LinuxPackage package) : IClassFixture<LinuxPackage>
{
    [Fact]
    public void The_unpacked_game_runs_through_the_menu_to_a_map_and_back_without_dotnet()
    {
        // What the archive promises a desktop: the entry and the icon the game drew, a 256 x 256 PNG.
        Assert.Contains("Exec=kayma", File.ReadAllText(Path.Combine(package.Game, "kayma.desktop")));
        var png = File.ReadAllBytes(Path.Combine(package.Game, "kayma.png"));
        Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(png, 0, 4));
        Assert.Equal((256, 256), (ReadBigEndian(png, 16), ReadBigEndian(png, 20)));

        using var game = new GameProcess { Packaged = Path.Combine(package.Game, "kayma"), Wrapper = LinuxPackage.WithoutDotnetInstall };
        foreach (var (k, v) in package.WithoutDotnet()) game.Environment[k] = v;
        var version = game.Run(["--version"]);
        Assert.Equal((0, ProtocolInfo.GameVersion), (version.Code, version.Out.Trim()));

        var dump = Path.Combine(game.DataDir, "menu.json");
        var (code, _, err) = game.RunHeadless(
            "frames 2",
            "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Deniz", "key Enter press",
            "click Canvas/altmenü/tekoyuncubutonu",
            "await Canvas/butonlar/duraklat 120",
            "click Canvas/butonlar/duraklat", "frames 2",
            "click Canvas/duraklatmenü/panel/anamenü",
            "await Canvas/altmenü/tekoyuncubutonu 120",
            "dump " + dump,
            "quit");
        Assert.True(code == 0, err);
        // Back in the menu, with the version in its corner and the save written through the packaged SQLite.
        Assert.Contains($"\"text\": \"v{ProtocolInfo.GameVersion}\"", File.ReadAllText(dump));
        Assert.Equal(("text", (object)"Deniz"), game.Saved("oyuncuismi"));
        Assert.Contains("INFO script line 12: quit", game.LogText);
    }

    [Fact]
    public async Task The_unpacked_server_says_its_version_and_answers_health()
    {
        string[] exe = [.. LinuxPackage.WithoutDotnetInstall, Path.Combine(package.Server, "kayma-server")];
        Assert.Equal(ProtocolInfo.GameVersion, (await LinuxPackage.Run(exe[0], [.. exe[1..], "--version"])).Trim());
        int metrics = FreePort.Tcp();
        using var server = await ServerHostProcess.StartPackagedAsync(exe,
            ["--metrics-port", metrics.ToString(), "--Metrics:Host=127.0.0.1"], [.. package.WithoutDotnet()]);
        Assert.Contains($"for game version {ProtocolInfo.GameVersion}", server.Output);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // The page opens just after the server says it listens.
        var watch = Stopwatch.StartNew();
        HttpResponseMessage? ready = null;
        while (ready is null)
        {
            try { ready = await http.GetAsync($"http://127.0.0.1:{metrics}/health/ready"); }
            catch (HttpRequestException) when (watch.Elapsed < ServerHostProcess.StartLimit) { await Task.Delay(50); }
        }
        using (ready) Assert.Equal((HttpStatusCode.OK, "ready\n"), (ready.StatusCode, await ready.Content.ReadAsStringAsync()));
        Assert.Equal("live\n", await http.GetStringAsync($"http://127.0.0.1:{metrics}/health/live"));
        Assert.Equal(0, await server.TerminateAsync(ServerHostProcess.StartLimit));
    }

    static int ReadBigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

}
