using System.Net;
using Kayma.Protocol;

namespace Kayma.Server;

/// <summary>
/// Every session of the node: the live ones, those waiting for their client after a lost connection, and the
/// count per remote address. The transport changes it; the services read it.
/// </summary>
internal sealed class SessionTable
{
    readonly HashSet<Session> live = [];
    /// <summary>Multiplayer sessions by resume token, live or waiting.</summary>
    readonly Dictionary<string, Session> byToken = new(StringComparer.Ordinal);
    /// <summary>Sessions whose connection was lost, by resume token, until their grace time ends.</summary>
    readonly Dictionary<string, Session> detached = new(StringComparer.Ordinal);
    /// <summary>Sessions per remote address, against one host taking every connection.</summary>
    readonly Dictionary<IPAddress, int> perAddress = [];
    /// <summary>Live multiplayer sessions per name, ignoring case, kept with the live table: a connect asks it instead of walking every session.</summary>
    readonly Dictionary<string, int> namesOnline = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyCollection<Session> Live => live;
    public IReadOnlyCollection<Session> Detached => detached.Values;
    public int LiveCount => live.Count;
    public int DetachedCount => detached.Count;
    /// <summary>Live multiplayer sessions.</summary>
    public int PlayersOnline { get; private set; }

    public int AtAddress(IPAddress address) => perAddress.GetValueOrDefault(address);

    public void Add(Session s)
    {
        AddLiveOnly(s);
        CountAddress(s.Address, +1);
    }

    public void AddToken(Session s) => byToken[s.TokenKey] = s;

    public Session? ByToken(string key) => byToken.GetValueOrDefault(key);

    /// <summary>Off the live table into the waiting one; its address still counts.</summary>
    public void Detach(Session s)
    {
        if (RemoveLive(s)) detached[s.TokenKey] = s;
    }

    /// <summary>A waiting session back on a new connection.</summary>
    public void Reattach(Session s)
    {
        if (detached.Remove(s.TokenKey) || !live.Contains(s)) AddLiveOnly(s);
    }

    /// <summary>Out of every table; false when it was in none.</summary>
    public bool Remove(Session s)
    {
        if (!RemoveLive(s) && !detached.Remove(s.TokenKey)) return false;
        if (s.TokenKey.Length > 0) byToken.Remove(s.TokenKey);
        CountAddress(s.Address, -1);
        return true;
    }

    public void MoveAddress(Session s, IPAddress to)
    {
        if (to.Equals(s.Address)) return;
        CountAddress(s.Address, -1);
        CountAddress(to, +1);
        s.Address = to;
    }

    /// <summary>Another live player under the name, ignoring case, so no one passes for someone else.</summary>
    public bool NameOnline(string name) => namesOnline.ContainsKey(name);

    bool RemoveLive(Session s)
    {
        if (!live.Remove(s)) return false;
        if (s.Service != ProtocolInfo.ServiceMultiplayer) return true;
        PlayersOnline--;
        if (--namesOnline[s.Name] == 0) namesOnline.Remove(s.Name);
        return true;
    }

    void AddLiveOnly(Session s)
    {
        if (!live.Add(s) || s.Service != ProtocolInfo.ServiceMultiplayer) return;
        PlayersOnline++;
        namesOnline[s.Name] = namesOnline.GetValueOrDefault(s.Name) + 1;
    }

    void CountAddress(IPAddress address, int by)
    {
        int n = perAddress.GetValueOrDefault(address) + by;
        if (n <= 0) perAddress.Remove(address);
        else perAddress[address] = n;
    }
}
