namespace Kayma.Platform.Multiplayer;

/// <summary>One entry of a room-list change.</summary>
public sealed record RoomSummary(string Name, bool IsOpen, bool IsVisible, bool RemovedFromList, int PlayerCount, byte MaxPlayers);

/// <summary>Options of a new room; everything but the maximum keeps its default in the game.</summary>
public sealed class RoomSettings
{
    /// <summary>0 leaves the maximum to the server.</summary>
    public byte MaxPlayers { get; set; }
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
}

/// <summary>The room this client is in. Writing a flag asks the server, which tells the whole room.</summary>
public sealed class Room
{
    readonly MultiplayerClient client;
    bool visible, open;

    internal Room(MultiplayerClient client, string name, byte maxPlayers, bool visible, bool open)
    {
        this.client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        this.visible = visible;
        this.open = open;
    }

    public string Name { get; }
    public byte MaxPlayers { get; }
    public byte PlayerCount => (byte)Math.Min(255, client.PlayerList.Count);
    public int HostNumber { get; internal set; }
    public string Scene { get; internal set; } = "";

    public bool IsVisible
    {
        get => visible;
        set { if (visible != value) { visible = value; client.SendFlags(value, null); } }
    }

    public bool IsOpen
    {
        get => open;
        set { if (open != value) { open = value; client.SendFlags(null, value); } }
    }

    internal void SetFlags(bool visible, bool open) { this.visible = visible; this.open = open; }
}
