using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>A room's live state on this node: its players in join order, the scene and the objects.</summary>
internal sealed class Room(string name, byte maxPlayers, bool visible, bool open)
{
    public string Name { get; } = name;
    public byte MaxPlayers { get; } = maxPlayers;
    public bool IsVisible { get; set; } = visible;
    public bool IsOpen { get; set; } = open;
    /// <summary>Join order; the host is the earliest still here.</summary>
    public List<Session> Players { get; } = [];
    public int HostNumber { get; set; }
    public string Scene { get; set; } = "";
    public Dictionary<int, ObjectSpawned> Objects { get; } = [];
    int nextNumber = 1;

    public int TakeNumber() => nextNumber++;

    /// <summary>Numbers must stay inside the view id blocks.</summary>
    public bool NumbersExhausted => nextNumber >= int.MaxValue / ViewIds.Block;

    public PlayerInfo Describe(Session s) => new() { Number = s.Number, Nickname = s.Name, Properties = new(s.Properties) };
}
