/*
 * Wraps a LeaderboardClient so that a test can ask a question and get its answer in one call. The
 * constructor hooks the client's events to lists that only grow; each asking method notes a list's
 * length, sends, and has Pump service this object until the list is longer, then returns the
 * newest item. Use one request at a time, since an answer is known by its arrival and not by an
 * id. A test that expects a refusal without a replay calls Client.Submit itself and reads Refused.
 */
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Leaderboards;

/// <summary>A leaderboard client on one server with everything it heard kept.</summary>
sealed class BoardClient : IServiced, IDisposable
{
    public LeaderboardClient Client { get; }
    public List<ScoreAccepted> Accepted { get; } = [];
    public List<ScoreRefused> Refused { get; } = [];
    public List<LeaderboardPage> Pages { get; } = [];
    public List<string> Unreachable { get; } = [];
    public List<(string Map, string Name, byte[]? Data)> Replays { get; } = [];

    public BoardClient(ServiceSettings settings, string name)
    {
        Client = new LeaderboardClient(() => settings) { GameVersion = ProtocolInfo.GameVersion, NickName = name };
        Client.Accepted += Accepted.Add;
        Client.Refused += Refused.Add;
        Client.PageReceived += Pages.Add;
        Client.Unreachable += Unreachable.Add;
        Client.ReplayReceived += (map, name, data) => Replays.Add((map, name, data));
    }

    public BoardClient(TestServer server, string name) : this(server.ClientSettings(), name) { }

    public void Service() => Client.Service();

    /// <summary>A chain that the formula allows: 100 points a second over its length.</summary>
    public static SubmitScore Chain(string map, string name, float score, byte car = 0) =>
        new() { Map = map, Name = name, Score = score, Car = car, ChainSeconds = score / 100f, DriveSeconds = score / 100f, Queued = true };

    public ScoreAccepted Submit(SubmitScore m)
    {
        int before = Accepted.Count;
        Client.Submit(m);
        // Any refusal ends the wait, even one from an earlier chain, so that the next line fails
        // at once instead of the wait running out.
        Pump.Assert(() => Accepted.Count > before || Refused.Count > 0, $"an answer to {m.Score} on {m.Map}", this);
        Assert.Empty(Refused);
        return Accepted[^1];
    }

    /// <summary>The chain with its replay; the answer, accepted or refused.</summary>
    public IMessage Submit(SubmitScore m, byte[] replay)
    {
        int before = Accepted.Count + Refused.Count;
        Client.Submit(m, replay);
        Pump.Assert(() => Accepted.Count + Refused.Count > before, $"an answer to {m.Score} on {m.Map}", this);
        // The newest refusal is this chain's only if the scores agree. After a refused 500, an
        // accepted 900 finds 500 != 900 and returns the acceptance; a chain repeating a refused
        // score would get the old refusal back.
        return Refused.Count > 0 && Refused[^1].Score == m.Score ? Refused[^1] : Accepted[^1];
    }

    /// <summary>The replay the board keeps for the name, or null.</summary>
    public byte[]? Fetch(string map, string name)
    {
        int before = Replays.Count;
        Client.FetchReplay(map, name);
        Pump.Assert(() => Replays.Count > before, $"the replay of {name} on {map}", this);
        // Shows that the answer belongs to this request and not to another name or map.
        Assert.Equal((map, name), (Replays[^1].Map, Replays[^1].Name));
        return Replays[^1].Data;
    }

    /// <summary>Bytes that stand for a replay, several pieces long and different for every seed.</summary>
    public static byte[] FakeReplay(int length, int seed)
    {
        var data = new byte[length];
        // A seeded Random repeats its bytes, so a failing run can be repeated with the same data.
        new Random(seed).NextBytes(data);
        return data;
    }

    public LeaderboardPage Page(string map, int count = 10)
    {
        int before = Pages.Count;
        Client.Request(map, count);
        Pump.Assert(() => Pages.Count > before, $"the page of {map}", this);
        return Pages[^1];
    }

    public void Dispose() => Client.Dispose();
}
