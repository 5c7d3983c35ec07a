/*
 * Turns the command line, environment and settings files into a running server process. Settings
 * are gathered and checked first, then registered for ServerService, which the host starts and
 * stops around RunAsync. The exit code is 0 after help, version or an ordinary stop, and 2 when
 * the settings or the start are refused.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server;
using Kayma.Server.Host;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ServerCommandLine.Help);
    return 0;
}
if (args.Contains("--version"))
{
    Console.WriteLine(ProtocolInfo.GameVersion);
    return 0;
}

var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = args, ContentRootPath = AppContext.BaseDirectory });
ServerCommandLine.AddSources(builder.Configuration, args);
if (builder.Configuration["Logging:Format"] == "json") builder.Logging.ClearProviders().AddJsonConsole();

var settings = new ServerSettings();
// Binding must follow AddSources to see every source; a key that none of them sets leaves the
// ServerSettings default in place.
builder.Configuration.GetSection("Server").Bind(settings);
// The boards' file sits beside the settings file that named the server, unless a setting puts it elsewhere.
var settingsFolder = builder.Configuration["SettingsFile"] is { Length: > 0 } named ? Path.GetDirectoryName(Path.GetFullPath(named))! : AppContext.BaseDirectory;
// A configured path is resolved against the working directory, the default name against
// settingsFolder.
settings.LeaderboardFile = settings.LeaderboardFile.Length > 0 ? Path.GetFullPath(settings.LeaderboardFile) : Path.Combine(settingsFolder, "leaderboards.db");
if (settings.Problem() is { } problem)
{
    Console.Error.WriteLine($"kayma-server: {problem}");
    return 2;
}
builder.Services.AddSingleton(settings);
builder.Services.AddSingleton(new MetricsOptions(
    builder.Configuration.GetValue("Metrics:Host", "127.0.0.1")!, builder.Configuration.GetValue("Metrics:Port", 7778),
    builder.Configuration.GetValue("Leaderboards:Public", true)));
builder.Services.AddHostedService<ServerService>();

// Exceptions thrown by a hosted service's start surface here; those the filter does not match
// still end the process with a trace.
try { await builder.Build().RunAsync(); }
catch (InvalidOperationException e) when (e.InnerException is not null || e.Message.StartsWith("Could not", StringComparison.Ordinal))
{
    // A port taken or a file it cannot write: one line that says which, not a trace.
    Console.Error.WriteLine($"kayma-server: {e.Message}");
    return 2;
}
return 0;
