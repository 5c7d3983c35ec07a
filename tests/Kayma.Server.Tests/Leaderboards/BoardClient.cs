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

    public BoardClient(ServiceSettings settings, string name)
    {
        Client = new LeaderboardClient(() => settings) { GameVersion = ProtocolInfo.GameVersion, NickName = name };
        Client.Accepted += Accepted.Add;
        Client.Refused += Refused.Add;
        Client.PageReceived += Pages.Add;
        Client.Unreachable += Unreachable.Add;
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
        Pump.Assert(() => Accepted.Count > before || Refused.Count > 0, $"an answer to {m.Score} on {m.Map}", this);
        Assert.Empty(Refused);
        return Accepted[^1];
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
