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

    /// <summary>Reads "HOST:PORT", as given to the game's --server.</summary>
    public static bool TryParse(string text, out ServiceSettings settings)
    {
        settings = new ServiceSettings();
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), out int port) || port is < 1 or > 65535) return false;
        settings.Host = text[..colon].Trim('[', ']');
        settings.Port = port;
        return true;
    }
}
