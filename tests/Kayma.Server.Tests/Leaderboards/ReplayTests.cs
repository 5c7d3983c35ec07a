using Kayma.Protocol;
using Kayma.Server.Leaderboards;
using Kayma.Server.Tests.Cluster;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Leaderboards;

[Collection("cluster")]
public class ReplayTests
{
    const string Map = "oyunsahnesi1";

    /// <summary>One node with its boards in a file (replays in a folder beside it), or two nodes on one Redis.</summary>
    sealed class Nodes : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "kayma-replays-" + Guid.NewGuid().ToString("N"));
        readonly RedisProcess? redis;
        public readonly TestServer Writer, Reader;

        public Nodes(bool onRedis, Action<ServerSettings>? change = null)
        {
            ServerSettings Make()
            {
                var s = redis is null ? new ServerSettings { LeaderboardFile = Path.Combine(dir, "boards.db") } : ClusterNodes.Settings(redis);
                change?.Invoke(s);
                return s;
            }
            if (onRedis) redis = new RedisProcess();
            Writer = new TestServer(Make());
            Reader = redis is null ? Writer : new TestServer(Make());
        }

        public string ReplayFolder => FolderReplayStore.FolderBeside(Path.Combine(dir, "boards.db"));

        public void Dispose()
        {
            if (Reader != Writer) Reader.Dispose();
            Writer.Dispose();
            redis?.Dispose();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    static SubmitScore Chain(string name, float score) => BoardClient.Chain(Map, name, score);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chains_replay_is_kept_with_its_entry_and_fetched_back_whole(bool onRedis)
    {
        using var nodes = new Nodes(onRedis);
        using var ayşe = new BoardClient(nodes.Writer, "ayşe");
        using var can = new BoardClient(nodes.Writer, "can");
        using var reader = new BoardClient(nodes.Reader, "okur");
        // Several pieces, the last one short.
        var first = BoardClient.FakeReplay(3 * ReplayUpload.PieceBytes + 17, 1);
        Assert.IsType<ScoreAccepted>(ayşe.Submit(Chain("ayşe", 900), first));
        // A lower chain does not stand on the board, so neither does its replay.
        Assert.False(Assert.IsType<ScoreAccepted>(ayşe.Submit(Chain("ayşe", 500), BoardClient.FakeReplay(4000, 2))).Improved);
        can.Submit(Chain("can", 700));

        Assert.Equal(["ayşe True", "can False"], reader.Page(Map).Entries.Select(e => $"{e.Name} {e.HasReplay}"));
        Assert.Equal(first, reader.Fetch(Map, "ayşe"));
        Assert.Null(reader.Fetch(Map, "can"));
        Assert.Null(reader.Fetch(Map, "nobody"));
        Assert.Null(reader.Fetch("nowhere", "ayşe"));
        if (!onRedis) Assert.Single(Directory.GetFiles(nodes.ReplayFolder, "*.kreplay", SearchOption.AllDirectories));

        // A better chain sent without a replay leaves no replay of another chain behind it.
        ayşe.Submit(Chain("ayşe", 1000));
        Assert.Null(reader.Fetch(Map, "ayşe"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replays_past_a_cap_are_refused_and_logged_and_only_the_top_keep_theirs(bool onRedis)
    {
        using var nodes = new Nodes(onRedis, s => { s.ReplayMaxBytes = 10_000; s.ReplayTotalBytes = 25_000; s.ReplaysKept = 2; });
        using var board = new BoardClient(nodes.Reader, "okur");
        var clients = new List<BoardClient>();
        BoardClient Player(string name)
        {
            var c = new BoardClient(nodes.Writer, name);
            clients.Add(c);
            return c;
        }
        try
        {
            // Too big for one replay: the chain counts without it.
            Assert.True(Assert.IsType<ScoreAccepted>(Player("büyük").Submit(Chain("büyük", 100), new byte[10_001])).Improved);
            Assert.True(nodes.Writer.Log.Has(LogLevel.Warning, "Refused replay of büyük on oyunsahnesi1: a replay of 10001 bytes, above the cap of 10000"));
            Assert.Null(board.Fetch(Map, "büyük"));

            Player("a").Submit(Chain("a", 400), BoardClient.FakeReplay(9_000, 3));
            Player("b").Submit(Chain("b", 300), BoardClient.FakeReplay(9_000, 4));
            // Past the top 2: its entry stands, its replay goes.
            Player("c").Submit(Chain("c", 200), BoardClient.FakeReplay(9_000, 5));
            Assert.Null(board.Fetch(Map, "c"));
            Assert.NotNull(board.Fetch(Map, "b"));
            // Into the top 2, but 27 000 bytes would pass the total.
            Player("d").Submit(Chain("d", 500), BoardClient.FakeReplay(9_000, 6));
            Assert.True(nodes.Writer.Log.Has(LogLevel.Warning, "Refused replay of d on oyunsahnesi1: 9000 bytes would take the replays past their cap of 25000"));
            Assert.Null(board.Fetch(Map, "d"));
            // b fell out of the top 2 with d's chain: its replay was dropped and its bytes freed.
            Assert.Null(board.Fetch(Map, "b"));
            Assert.NotNull(board.Fetch(Map, "a"));
            Player("e").Submit(Chain("e", 600), BoardClient.FakeReplay(9_000, 7));
            Assert.NotNull(board.Fetch(Map, "e"));
            Assert.Equal(["e True", "d False"], board.Page(Map, 2).Entries.Select(e => $"{e.Name} {e.HasReplay}"));
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public void Pieces_out_of_order_are_refused_and_the_chain_goes_without_them()
    {
        using var nodes = new Nodes(onRedis: false);
        using var p = new TestPlayer(nodes.Writer, "bora").Connect();
        // Nothing where the bytes should be is an empty piece, not a handler's fault; a piece at 0 starts again.
        p.Client.SendRaw(new ReplayUpload { Map = Map, Offset = 0, Total = 100, Data = null! });
        p.Client.SendRaw(new ReplayUpload { Map = Map, Offset = 0, Total = 100, Data = new byte[50] });
        p.Client.SendRaw(new ReplayUpload { Map = Map, Offset = 60, Total = 100, Data = new byte[40] });
        var chain = Chain("bora", 640);
        chain.ReplayBytes = 100;
        p.Client.SendRaw(chain);
        using var reader = new BoardClient(nodes.Writer, "x");
        Pump.Assert(() => reader.Page(Map).Entries is [{ Name: "bora", HasReplay: false }], "bora's chain without a replay", p, reader);
        Assert.True(nodes.Writer.Log.Has(LogLevel.Warning, "Refused replay of bora on oyunsahnesi1: pieces out of order"));
    }
}
