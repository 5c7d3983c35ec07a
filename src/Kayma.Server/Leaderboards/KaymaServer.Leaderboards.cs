/*
 * Answers score submissions and board requests inside the game server. OpenLeaderboards must run
 * before the first message is dispatched, because it sets the store and the served maps that both
 * handlers use. Each handler settles what needs no store at once, then gives AnswerAsync two
 * functions: one that does the store work and builds the reply, and one that builds the reply for
 * a failure. AnswerAsync brings whichever reply results back to the server thread.
 */
using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Leaderboards;

namespace Kayma.Server;

public sealed partial class KaymaServer
{
    ILeaderboardStore boards = null!;
    HashSet<string> boardMaps = [];

    /// <summary>The boards this node serves: the cluster's Redis when it has one, else its SQLite file.</summary>
    public ILeaderboardStore Leaderboards => boards;
    public IReadOnlyCollection<string> LeaderboardMaps => boardMaps;

    void OpenLeaderboards()
    {
        // "a, b,,a" becomes the two maps a and b; names are matched case-sensitively.
        boardMaps = new HashSet<string>(settings.LeaderboardMaps.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
        if (cluster != null) { boards = new RedisLeaderboardStore(cluster); return; }
        try { boards = new SqliteLeaderboardStore(settings.LeaderboardFile); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // Said once, with the way out, rather than as a stack trace from deep in the start.
            throw new InvalidOperationException($"Cannot open the leaderboards' file {settings.LeaderboardFile}: {e.Message.TrimEnd('.')}. " +
                "Point Server:LeaderboardFile (--leaderboards FILE) at a place the server may write.", e);
        }
    }

    /// <summary>Scores come over the multiplayer connection in a match and over a short connection of their own otherwise.</summary>
    bool DispatchLeaderboards(Session s, IMessage message)
    {
        // False leaves the message to the caller, here even when it is a score or a board request.
        if (s.Service == ProtocolInfo.ServiceChat) return false;
        switch (message)
        {
            case SubmitScore m: OnSubmitScore(s, m); return true;
            case GetLeaderboard m: OnGetLeaderboard(s, m); return true;
            default: return false;
        }
    }

    void OnSubmitScore(Session s, SubmitScore m)
    {
        // The third argument is the connection's age in seconds: 12500 ms since ConnectedAt gives
        // 12.5.
        var (code, why) = ScoreRules.Check(m, s.Name, (Environment.TickCount64 - s.ConnectedAt) / 1000.0, boardMaps);
        if (code != ScoreRefusal.None)
        {
            log.LogWarning("Refused score {Score} of {Name} on {Map}: {Reason}", m.Score, s.Name, Clip(m.Map), why);
            Send(s, new ScoreRefused { Map = m.Map, Score = m.Score, Code = code, Message = why });
            return;
        }
        // Stamped before the store is called, so a slow store does not shift the score's time.
        long at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The task can be dropped because AnswerAsync turns a failure of the work into a reply.
        _ = AnswerAsync(s, m.Map, async () =>
        {
            var done = await boards.SubmitAsync(m.Map, s.Name, m.Score, m.Car, at).ConfigureAwait(false);
            return new ScoreAccepted { Map = m.Map, Score = m.Score, Improved = done.Improved };
        }, why => new ScoreRefused { Map = m.Map, Score = m.Score, Code = ScoreRefusal.Unavailable, Message = why });
    }

    void OnGetLeaderboard(Session s, GetLeaderboard m)
    {
        // A map outside the configured set gets a page without entries, and the store is not
        // asked.
        if (!boardMaps.Contains(m.Map)) { Send(s, new LeaderboardPage { Map = m.Map }); return; }
        // A request for 0 rows gets 1, and one for 200 gets 50.
        int count = Math.Clamp((int)m.Count, 1, 50);
        _ = AnswerAsync(s, m.Map, async () =>
        {
            var top = await boards.TopAsync(m.Map, count).ConfigureAwait(false);
            // Looked up apart from the top, since the player may stand below the last row
            // returned; no entry gives rank 0 and score 0.
            var own = await boards.FindAsync(m.Map, s.Name).ConfigureAwait(false);
            return new LeaderboardPage
            {
                Map = m.Map,
                Entries = top.Select(r => new LeaderboardEntry { Rank = r.Rank, Name = r.Name, Score = r.Score, Car = r.Car, AtUnixMs = r.AtUnixMs }).ToArray(),
                OwnRank = own?.Rank ?? 0,
                OwnScore = own?.Score ?? 0f,
            };
        }, _ => new LeaderboardPage { Map = m.Map, Available = false });
    }

    /// <summary>Runs a store call (Redis answers on its own threads) and sends its answer from the server thread.</summary>
    async Task AnswerAsync(Session s, string map, Func<Task<IMessage>> work, Func<string, IMessage> failed)
    {
        IMessage reply;
        // Every exception from the work ends as a reply; the client gets a fixed text while the
        // details go to the log.
        try { reply = await work().ConfigureAwait(false); }
        catch (LeaderboardUnavailableException e)
        {
            log.LogWarning("Leaderboard of {Map} unavailable: {Error}", Clip(map), e.Message);
            reply = failed("the board's store did not answer");
        }
        catch (Exception e)
        {
            log.LogError(e, "Leaderboard of {Map} failed", Clip(map));
            reply = failed("the board failed");
        }
        // Work that completed without leaving the server thread is answered straight away;
        // otherwise the reply is queued for it.
        if (Thread.CurrentThread == thread) Reply();
        else inbox.Enqueue(Reply);

        void Reply()
        {
            // Checked when sending, not when asked, because the session may have closed while the
            // store worked.
            if (!s.Closed) Send(s, reply);
        }
    }
}
