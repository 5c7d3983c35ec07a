using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>A player of the current room (or the local player outside one).</summary>
public sealed class Player
{
    readonly MultiplayerClient client;
    readonly Dictionary<string, PropertyValue> properties = new(StringComparer.Ordinal);

    internal Player(MultiplayerClient client, int number, string nickname, bool isLocal)
    {
        this.client = client;
        Number = number;
        NickName = nickname;
        IsLocal = isLocal;
    }

    /// <summary>Unique within the room; -1 outside a room.</summary>
    public int Number { get; internal set; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    public bool IsHost => client.CurrentRoom is { } room && room.HostNumber == Number;
    public IReadOnlyDictionary<string, PropertyValue> Properties => properties;

    /// <summary>
    /// Asks the server to set these properties; the change shows once the server confirms it to the room.
    /// The server only accepts a player's own properties.
    /// </summary>
    public bool SetProperties(IReadOnlyDictionary<string, PropertyValue> changes) => client.SendProperties(Number, changes);

    internal void Apply(IReadOnlyDictionary<string, PropertyValue> changes)
    {
        foreach (var (k, v) in changes) properties[k] = v;
    }

    internal void ClearProperties() => properties.Clear();

    public override string ToString() => $"#{Number} {NickName}";
}
