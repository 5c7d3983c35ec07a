/*
 * Runs leaderboards on cluster nodes that share one Redis. The first test submits through
 * different nodes and expects the same ranking from each; the second kills Redis under a single
 * node and expects a clear answer instead of silence.
 */
using Kayma.Server.Tests.Cluster;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Leaderboards;

[Collection("cluster")]
public class ClusterBoardTests
{
    [Fact]
    public void Every_node_serves_one_board_that_keeps_each_players_best()
    {
        using var cluster = new ClusterNodes();
        const string map = "oyunsahnesi1";
        using var a = new BoardClient(cluster.A.ClientSettings(), "ayşe");
        using var b = new BoardClient(cluster.B.ClientSettings(), "bora");
        // The same player on another node: a lower chain there leaves the best from A.
        using var a2 = new BoardClient(cluster.C.ClientSettings(), "ayşe");
        a.Submit(BoardClient.Chain(map, "ayşe", 2000, car: 2));
        b.Submit(BoardClient.Chain(map, "bora", 3000, car: 1));
        // A lower chain is still accepted, not refused; only Improved tells that the board did not
        // change.
        var lower = a2.Submit(BoardClient.Chain(map, "ayşe", 1500, car: 0));
        Assert.False(lower.Improved);

        foreach (var node in new[] { a, b, a2 })
        {
            var page = node.Page(map);
            Assert.Equal(["1 bora 3000 1", "2 ayşe 2000 2"], page.Entries.Select(e => $"{e.Rank} {e.Name} {e.Score} {e.Car}"));
        }
        // The place follows the player's name, not the node: this client sent only 1500, yet it is
        // ranked by the 2000 sent through A.
        Assert.Equal(2, a2.Page(map).OwnRank);
        Assert.Equal(1, b.Page(map).OwnRank);
    }

    [Fact]
    public void Without_Redis_a_submission_is_refused_as_unavailable_and_the_page_says_so()
    {
        using var cluster = new ClusterNodes(1);
        using var a = new BoardClient(cluster.A.ClientSettings(), "ayşe");
        a.Submit(BoardClient.Chain("oyunsahnesi1", "ayşe", 100));
        cluster.Redis.Kill();
        // Sent through Client because the helper's Submit fails on a refusal, which is the answer
        // wanted here.
        a.Client.Submit(BoardClient.Chain("oyunsahnesi1", "ayşe", 200));
        Pump.Assert(() => a.Refused.Count > 0, "refused", a);
        Assert.Equal(Kayma.Protocol.ScoreRefusal.Unavailable, a.Refused[0].Code);
        Assert.False(a.Page("oyunsahnesi1").Available);
    }
}
