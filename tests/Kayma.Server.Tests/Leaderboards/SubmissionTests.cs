/*
 * Sends chains to a server and checks which reach the board and which are refused. BoardClient
 * submits and reads pages back, and one test sends its chain through a player's multiplayer
 * connection instead. The refusal cases start from one acceptable chain and spoil it in one way
 * each, then look at the code, the message, the server's log and the board. The last test covers
 * values that just pass.
 */
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Leaderboards;

public class SubmissionTests
{
    const string Map = "oyunsahnesi2";

    [Fact]
    public void A_chain_goes_on_the_board_and_the_page_shows_the_top_and_the_askers_place()
    {
        using var server = new TestServer();
        using var ayşe = new BoardClient(server, "ayşe");
        using var can = new BoardClient(server, "can");

        var first = ayşe.Submit(BoardClient.Chain(Map, "ayşe", 800, car: 2));
        Assert.True(first.Improved);
        Assert.True(can.Submit(BoardClient.Chain(Map, "can", 1200)).Improved);
        // Accepted, but below the 800 already there, so the page must go on showing 800.
        Assert.False(ayşe.Submit(BoardClient.Chain(Map, "ayşe", 300)).Improved);

        var page = ayşe.Page(Map);
        Assert.True(page.Available);
        Assert.Equal(["1 can 1200 0", "2 ayşe 800 2"], page.Entries.Select(e => $"{e.Rank} {e.Name} {e.Score} {e.Car}"));
        // The asker's own place is found by the client's name and comes beside the entries, not
        // out of them.
        Assert.Equal((2, 800f), (page.OwnRank, page.OwnScore));
        Assert.Single(ayşe.Page(Map, count: 1).Entries);
        // Rank 0 stands for a name with no score on the board, since real ranks begin at 1.
        Assert.Equal(0, new BoardClient(server, "nobody").Page(Map).OwnRank);
        // Reading an unknown map gives an empty page, whereas submitting to one is refused.
        Assert.Empty(ayşe.Page("nowhere").Entries);
    }

    [Fact]
    public void A_chain_sent_over_the_multiplayer_connection_counts_under_its_name()
    {
        using var server = new TestServer();
        using var p = new TestPlayer(server, "bora").Connect();
        // SendRaw waits for no answer, so the test has to watch the board for the result.
        p.Client.SendRaw(BoardClient.Chain(Map, "bora", 640));
        using var reader = new BoardClient(server, "x");
        // Each check asks for a fresh page. The player is pumped too, so that its connection keeps
        // running meanwhile.
        Pump.Assert(() => reader.Page(Map).Entries is [{ Name: "bora", Score: 640f }], "bora's chain on the board", p, reader);
    }

    /// <summary>
    /// The first value picks a case in the test's switch, the second is the expected code, and the
    /// third a piece of the expected message. A new row needs a matching case, or the chain stays
    /// valid and the test fails.
    /// </summary>
    public static TheoryData<string, ScoreRefusal, string> Refusals() => new()
    {
        { "score NaN", ScoreRefusal.NotANumber, "not finite" },
        { "score +inf", ScoreRefusal.NotANumber, "not finite" },
        { "chain NaN", ScoreRefusal.NotANumber, "not finite" },
        { "drive -inf", ScoreRefusal.NotANumber, "not finite" },
        { "score 0", ScoreRefusal.NotANumber, "at or below zero" },
        { "chain 0", ScoreRefusal.NotANumber, "at or below zero" },
        { "score 999.5", ScoreRefusal.NotANumber, "not a whole number" },
        { "too fast", ScoreRefusal.TooFast, "above the ceiling of 1500" },
        { "drive over a day", ScoreRefusal.TooLong, "longer than a day" },
        { "chain over drive", ScoreRefusal.TooLong, "longer than its drive" },
        { "live drive over connection", ScoreRefusal.TooLong, "on a connection of" },
        { "other name", ScoreRefusal.WrongName, "not the connection's" },
        { "unknown map", ScoreRefusal.UnknownMap, "no board for that map" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_chain_that_cannot_be_true_is_refused_logged_and_kept_off_the_board(string what, ScoreRefusal code, string reason)
    {
        using var server = new TestServer();
        using var c = new BoardClient(server, "ayşe");
        // The sound starting point: 1000 points over a chain of 10 s in a drive of 10 s, queued.
        var m = BoardClient.Chain(Map, "ayşe", 1000);
        switch (what)
        {
            case "score NaN": m.Score = float.NaN; break;
            case "score +inf": m.Score = float.PositiveInfinity; break;
            case "chain NaN": m.ChainSeconds = float.NaN; break;
            case "drive -inf": m.DriveSeconds = float.NegativeInfinity; break;
            case "score 0": m.Score = 0f; break;
            case "chain 0": m.ChainSeconds = 0f; break;
            case "score 999.5": m.Score = 999.5f; break;
            // A day is 86,400 s. Both lengths are raised together, because a longer chain alone
            // would be longer than its drive and could be refused for that.
            case "drive over a day": m.ChainSeconds = 100_000f; m.DriveSeconds = 100_000f; break;
            // The ceiling is 1500 points per second of chain; 1000 in 0.66 s is just past it.
            case "too fast": m.ChainSeconds = 0.66f; break;
            // 9.9 s of drive for a chain of 10 s.
            case "chain over drive": m.DriveSeconds = m.ChainSeconds - 0.1f; break;
            // Only a chain that is not queued has its drive measured against the connection's age,
            // and this connection is far younger than 600 s.
            case "live drive over connection": m.Queued = false; m.DriveSeconds = 600f; break;
            case "other name": m.Name = "can"; break;
            case "unknown map": m.Map = "oyunsahnesi9"; break;
        }
        c.Client.Submit(m);
        // Waits for either answer, so a chain wrongly accepted fails at the next line instead of
        // running out the wait.
        Pump.Assert(() => c.Refused.Count > 0 || c.Accepted.Count > 0, "an answer", c);
        var refused = Assert.Single(c.Refused);
        Assert.Equal(code, refused.Code);
        Assert.Contains(reason, refused.Message);
        Assert.True(server.Log.Has(LogLevel.Warning, "Refused score"), "logged");
        Assert.Empty(c.Page(Map).Entries);
    }

    [Fact]
    public void The_ceiling_itself_and_a_live_drive_within_its_connection_pass()
    {
        using var server = new TestServer();
        using var c = new BoardClient(server, "ayşe");
        // 6000 points. The helper gives a chain of 60 s, cut below to 4 s, which makes exactly
        // 1500 a second: the ceiling itself is allowed.
        var atCeiling = BoardClient.Chain(Map, "ayşe", 1500f * 4f);
        atCeiling.ChainSeconds = 4f;
        Assert.True(c.Submit(atCeiling).Improved);
        // Live: a drive no longer than the connection (with the clocks' slack).
        var live = BoardClient.Chain(Map, "ayşe", 7000f);
        // The score must beat the 6000 already on the board for Improved to be true. 7000 in 5 s
        // is 1400 a second, under the ceiling, so only the drive's length against the connection
        // is put to the test.
        live.Queued = false;
        live.ChainSeconds = 5f;
        live.DriveSeconds = 5f;
        Assert.True(c.Submit(live).Improved);
    }
}
