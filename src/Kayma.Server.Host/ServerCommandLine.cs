/*
 * Defines the server's command line: the help text, the short switches, and the order in which
 * configuration sources are stacked. AddSources runs after the host builder has added its own
 * defaults, and a later source overrides an earlier one key by key. The resulting keys are what
 * the startup code binds to ServerSettings and MetricsOptions.
 */
using Microsoft.Extensions.Configuration;

namespace Kayma.Server.Host;

/// <summary>Where the settings come from, weakest first: appsettings.json, --settings FILE, KAYMA_ variables, the command line.</summary>
static class ServerCommandLine
{
    /// <summary>
    /// The defaults quoted here are plain text, so a changed default must be changed here too.
    /// </summary>
    public const string Help = """
        kayma-server: the Kayma lobby, rooms and chat.

          --port N             UDP port of the service (Server:Port, default 7777)
          --metrics-port M     HTTP port of /metrics, /health/live and /health/ready (Metrics:Port, default 7778; 0 turns it off),
                               on loopback unless Metrics:Host says otherwise (--Metrics:Host=+ for every interface);
                               GET /leaderboards/MAP on the same port answers on every interface
                               (Leaderboards:Public=false keeps it with the rest)
          --leaderboards FILE  SQLite file of a lone node's leaderboards (Server:LeaderboardFile,
                               default leaderboards.db beside the settings file; with --redis they live in Redis);
                               the top 100's replays go in FILE's folder under NAME-replays/
          --verifier GAME      the game's executable (or kayma.dll): a chain counts only once its replay verifies
                               in it, headless (Server:ReplayVerifier; VerifiersAtOnce, VerifierTimeoutSeconds)
          --redis HOST:PORT    join the cluster whose room directory is in this Redis (Server:Redis; default: run alone)
          --public-address HOST:PORT
                               where clients reach this node, for redirects from the others (Server:PublicAddress)
          --log-level LEVEL    Trace, Debug, Information, Warning, Error (Logging:LogLevel:Default)
          --settings FILE      an extra JSON settings file
          --Server:NAME=VALUE  any server setting, e.g. --Server:MaxRooms=500
          --version            print the version (the game version it admits) and exit

        Environment: KAYMA_Server__Port=7777, KAYMA_Metrics__Port=7778, and so on. Give every node of a
        cluster the same KAYMA_Server__ClusterKey (the key of redirect tickets) in its environment or settings file;
        with --redis a node refuses to start on the built-in key unless Server:AllowDefaultClusterKey=true.
        """;

    /// <summary>
    /// Maps a short switch to its configuration key: "--port 7800" sets Server:Port to 7800.
    /// Switches not listed pass through under their own name, which is how --Server:MaxRooms=500
    /// works.
    /// </summary>
    static readonly Dictionary<string, string> Switches = new()
    {
        ["--port"] = "Server:Port",
        ["--metrics-port"] = "Metrics:Port",
        ["--redis"] = "Server:Redis",
        ["--public-address"] = "Server:PublicAddress",
        ["--leaderboards"] = "Server:LeaderboardFile",
        ["--verifier"] = "Server:ReplayVerifier",
        ["--log-level"] = "Logging:LogLevel:Default",
        ["--log-format"] = "Logging:Format",
        ["--settings"] = "SettingsFile",
    };

    public static void AddSources(IConfigurationManager config, string[] args)
    {
        // The file's path is needed before the file can be added, yet the command line must be
        // added after it to win. A throwaway configuration therefore reads the arguments once in
        // advance.
        var early = new ConfigurationBuilder().AddCommandLine(args, Switches).Build();
        // GetFullPath ties a relative path to the working directory; otherwise it would be looked
        // up under the content root. A named file that does not exist throws.
        if (early["SettingsFile"] is { Length: > 0 } file) config.AddJsonFile(Path.GetFullPath(file), optional: false);
        // The prefix is stripped and a double underscore becomes a colon, so KAYMA_Server__Port
        // sets Server:Port.
        config.AddEnvironmentVariables("KAYMA_");
        config.AddCommandLine(args, Switches);
    }
}

/// <summary>
/// What ServerService needs for the HTTP page; a Port of 0 or less means no page is started.
/// </summary>
sealed record MetricsOptions(string Host, int Port, bool PublicBoards);
