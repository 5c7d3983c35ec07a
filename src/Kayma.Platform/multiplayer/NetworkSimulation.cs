using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kayma.Platform.Multiplayer;

/// <summary>The transport's built-in loss and latency, for fault tests and trying out bad networks.</summary>
public sealed record NetworkSimulation(int LossPercent, int MinLatencyMs, int MaxLatencyMs);

/// <summary>Where and how a client connects; shared by the multiplayer and chat clients.</summary>
public sealed class ServiceSettings
{
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 7777;
    /// <summary>Without a packet for this long the connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
    public NetworkSimulation? Simulation { get; set; }
    /// <summary>How long a lost session is tried to be taken back (this node, then the cluster's others) before it counts as gone; 0 never.</summary>
    public int ReconnectWindowMs { get; set; } = 30_000;
    /// <summary>A room request with no answer for this long fails, as on a dead connection.</summary>
    public int RequestTimeoutMs { get; set; } = 5000;

    /// <summary>The same client settings toward another address.</summary>
    public ServiceSettings At(ServiceSettings where) => new()
    {
        Host = where.Host, Port = where.Port, DisconnectTimeoutMs = DisconnectTimeoutMs, Simulation = Simulation,
        ReconnectWindowMs = ReconnectWindowMs, RequestTimeoutMs = RequestTimeoutMs,
    };

    /// <summary>"HOST:PORT", with an IPv6 host in brackets: "[::1]:7777".</summary>
    public string Address => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";

    /// <summary>
    /// Reads "HOST:PORT", as given to the game's --server: a name or IPv4 address without a colon, or an IPv6
    /// address in brackets; the port 1-65535 in digits only.
    /// </summary>
    public static bool TryParse(string text, out ServiceSettings settings)
    {
        settings = new ServiceSettings();
        string host;
        ReadOnlySpan<char> port;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf("]:", StringComparison.Ordinal);
            if (close < 2) return false;
            host = text[1..close];
            if (!IPAddress.TryParse(host, out var v6) || v6.AddressFamily != AddressFamily.InterNetworkV6) return false;
            port = text.AsSpan(close + 2);
        }
        else
        {
            int colon = text.IndexOf(':');
            if (colon <= 0 || text.IndexOf(':', colon + 1) >= 0) return false;
            host = text[..colon];
            if (host.AsSpan().IndexOfAny("[] \t/") >= 0) return false;
            port = text.AsSpan(colon + 1);
        }
        if (port.Length is 0 or > 5 || port.ContainsAnyExceptInRange('0', '9')) return false;
        int number = int.Parse(port, NumberStyles.None, CultureInfo.InvariantCulture);
        if (number is < 1 or > 65535) return false;
        settings.Host = host;
        settings.Port = number;
        return true;
    }
}
