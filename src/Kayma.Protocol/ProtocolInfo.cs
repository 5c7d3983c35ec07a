namespace Kayma.Protocol;

/// <summary>Constants both sides must agree on.</summary>
public static partial class ProtocolInfo
{
    /// <summary>Raised whenever a message changes in a way an older peer cannot read.</summary>
    public const int Version = 4;

    /// <summary>Largest datagram either side accepts; anything bigger is treated as abuse.</summary>
    public const int MaxPacketBytes = 8 * 1024;

    /// <summary>Which service a connection speaks to; the multiplayer and chat clients connect separately.</summary>
    public const byte ServiceMultiplayer = 1;
    public const byte ServiceChat = 2;
    /// <summary>Short connections of the leaderboards alone (a drive off-line, the menu's board); their names need not be unique.</summary>
    public const byte ServiceLeaderboards = 3;
}
