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
builder.Configuration.GetSection("Server").Bind(settings);
if (settings.Problem() is { } problem)
{
    Console.Error.WriteLine($"kayma-server: {problem}");
    return 2;
}
builder.Services.AddSingleton(settings);
builder.Services.AddSingleton(new MetricsOptions(
    builder.Configuration.GetValue("Metrics:Host", "127.0.0.1")!, builder.Configuration.GetValue("Metrics:Port", 7778)));
builder.Services.AddHostedService<ServerService>();

await builder.Build().RunAsync();
return 0;
