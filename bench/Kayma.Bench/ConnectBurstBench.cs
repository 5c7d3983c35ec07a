using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Kayma.Protocol;
using Kayma.Server;

namespace Kayma.Bench;

/// <summary>
/// A burst of player connects as the server's table sees them: each name checked against the players online, then
/// the session added. The names are all free, so every check is a miss, as in a real burst.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class ConnectBurstBench
{
    sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithInvocationCount(1).WithUnrollFactor(1));
    }

    sealed class NoLink : IClientLink
    {
        public void Send(byte[] message) { }
        public void SendState(ReadOnlySpan<byte> state) { }
        public int MaxStateBytes => 1200;
        public void Disconnect(byte[]? farewell) { }
    }

    [Params(1_000, 10_000)]
    public int Players { get; set; }

    Session[] sessions = [];

    [IterationSetup]
    public void Setup()
    {
        var settings = new ServerSettings();
        sessions = [.. Enumerable.Range(0, Players).Select(i => new Session(new NoLink(), ProtocolInfo.ServiceMultiplayer, $"oyuncu{i}", settings))];
    }

    [Benchmark]
    public int Burst()
    {
        var table = new SessionTable();
        foreach (var s in sessions)
            if (!table.NameOnline(s.Name)) table.Add(s);
        return table.PlayersOnline;
    }
}
