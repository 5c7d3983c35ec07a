using Microsoft.Extensions.Logging;
using Kayma.Protocol;
using Kayma.Server.Leaderboards;

namespace Kayma.Server;

/// <summary>
/// The leaderboards: chains checked and banked per map, the replays behind them (verified in the game when the node
/// has a verifier), and the boards read back. Its stores answer off the server thread; answers go out from it.
/// </summary>
internal sealed class LeaderboardService : IDisposable
{
    readonly ServerSettings settings;
    readonly ILogger log;
    readonly Outbox outbox;
    readonly Inbox inbox;
    readonly ILeaderboardStore boards = null!;
    readonly HashSet<string> boardMaps;
    readonly IReplayStore replays = null!;
    readonly ReplayVerifier? verifier;

    /// <summary>The boards this node serves: the cluster's Redis when it has one, else its SQLite file.</summary>
    public ILeaderboardStore Boards => boards;
    public IReadOnlyCollection<string> Maps => boardMaps;
    /// <summary>The replays behind the boards' entries: beside the SQLite file, or in the cluster's Redis.</summary>
    public IReplayStore Replays => replays;

    public LeaderboardService(ServerSettings settings, ILogger log, Outbox outbox, Inbox inbox, Cluster.RedisCluster? cluster)
    {
        this.settings = settings;
        this.log = log;
        this.outbox = outbox;
        this.inbox = inbox;
        boardMaps = new HashSet<string>(settings.LeaderboardMaps.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
        if (settings.ReplayVerifier.Length > 0)
            verifier = new ReplayVerifier(settings.ReplayVerifier, settings.VerifiersAtOnce, settings.VerificationsWaiting, TimeSpan.FromSeconds(settings.VerifierTimeoutSeconds));
        if (cluster != null) { boards = new RedisLeaderboardStore(cluster); replays = new RedisReplayStore(cluster); return; }
        try
        {
            boards = new SqliteLeaderboardStore(settings.LeaderboardFile);
            replays = new FolderReplayStore(settings.LeaderboardFile.Length == 0 ? null : FolderReplayStore.FolderBeside(settings.LeaderboardFile));
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // Said once, with the way out, rather than as a stack trace from deep in the start.
            throw new InvalidOperationException($"Cannot open the leaderboards' file {settings.LeaderboardFile}: {e.Message.TrimEnd('.')}. " +
                "Point Server:LeaderboardFile (--leaderboards FILE) at a place the server may write.", e);
        }
    }

    /// <summary>Scores come over the multiplayer connection in a match and over a short connection of their own otherwise.</summary>
    public bool Dispatch(Session s, IMessage message)
    {
        if (s.Service == ProtocolInfo.ServiceChat) return false;
        switch (message)
        {
            case SubmitScore m: OnSubmitScore(s, m); return true;
            case GetLeaderboard m: OnGetLeaderboard(s, m); return true;
            case ReplayUpload m: OnReplayUpload(s, m); return true;
            case GetReplay m: OnGetReplay(s, m); return true;
            default: return false;
        }
    }

    void OnSubmitScore(Session s, SubmitScore m)
    {
        var (code, why) = ScoreRules.Check(m, s.Name, (Environment.TickCount64 - s.ConnectedAt) / 1000.0, boardMaps);
        if (code != ScoreRefusal.None)
        {
            Refuse(s, m, code, why);
            return;
        }
        long at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var replay = s.Uploads.GetValueOrDefault(m.Map)?.Take(m.ReplayBytes);
        if (m.ReplayBytes > 0 && replay == null) log.LogWarning("Score {Score} of {Name} on {Map} came without its replay", m.Score, s.Name, Outbox.Clip(m.Map));
        if (verifier != null && replay == null)
        {
            Refuse(s, m, ScoreRefusal.Unverified, "no replay to verify");
            return;
        }
        // Each waiting verification holds its replay: a full queue refuses the chain rather than grow.
        if (verifier != null && !verifier.TryTakePlace())
        {
            Refuse(s, m, ScoreRefusal.Unavailable, "too many replays are waiting to be verified; send the chain again later");
            return;
        }
        string name = s.Name;
        _ = AnswerAsync(s, m.Map, async () =>
        {
            if (verifier != null && await Verify(m, name, replay!).ConfigureAwait(false) is { } why)
            {
                log.LogWarning("Refused score {Score} of {Name} on {Map}: {Reason}", m.Score, name, m.Map, why);
                return new ScoreRefused { Map = m.Map, Score = m.Score, Code = ScoreRefusal.Unverified, Message = why };
            }
            var done = await boards.SubmitAsync(m.Map, name, m.Score, m.Car, at).ConfigureAwait(false);
            if (done.Improved) await KeepReplay(m.Map, name, replay).ConfigureAwait(false);
            return new ScoreAccepted { Map = m.Map, Score = m.Score, Improved = done.Improved };
        }, why => new ScoreRefused { Map = m.Map, Score = m.Score, Code = ScoreRefusal.Unavailable, Message = why });
    }

    void Refuse(Session s, SubmitScore m, ScoreRefusal code, string why)
    {
        log.LogWarning("Refused score {Score} of {Name} on {Map}: {Reason}", m.Score, s.Name, Outbox.Clip(m.Map), why);
        outbox.Send(s, new ScoreRefused { Map = m.Map, Score = m.Score, Code = code, Message = why });
    }

    /// <summary>Why the replay does not stand behind the chain, or null when it plays the same and banks that score under that name.</summary>
    async Task<string?> Verify(SubmitScore m, string name, byte[] replay)
    {
        var v = await verifier!.VerifyAsync(replay).ConfigureAwait(false);
        if (!v.Verified) return "the replay did not verify: " + v.Why;
        if (v.Map != m.Map) return $"the replay is of {Outbox.Clip(v.Map)}";
        if (v.Player != name) return "the replay was driven under another name";
        if (v.BestChain != m.Score) return $"the replay's best chain is {v.BestChain.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        return null;
    }

    /// <summary>
    /// Keeps the replay of a new best (one sent without drops the name's older one, which showed another chain), then
    /// only those of the map's top; a refusal is logged and costs only the replay.
    /// </summary>
    async Task KeepReplay(string map, string name, byte[]? replay)
    {
        if (replay != null && !await replays.PutAsync(map, name, replay, settings.ReplayTotalBytes).ConfigureAwait(false))
            log.LogWarning("Refused replay of {Name} on {Map}: {Bytes} bytes would take the replays past their cap of {Cap}", name, map, replay.Length, settings.ReplayTotalBytes);
        var top = await boards.TopAsync(map, settings.ReplaysKept).ConfigureAwait(false);
        var keep = top.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        if (replay == null) keep.Remove(name);
        await replays.KeepOnlyAsync(map, keep).ConfigureAwait(false);
    }

    void OnReplayUpload(Session s, ReplayUpload m)
    {
        if (!boardMaps.Contains(m.Map)) return;
        if (!s.Uploads.TryGetValue(m.Map, out var pieces)) s.Uploads[m.Map] = pieces = new ReplayPieces();
        if (pieces.Add(m, settings.ReplayMaxBytes) is { } why) log.LogWarning("Refused replay of {Name} on {Map}: {Reason}", s.Name, m.Map, why);
    }

    void OnGetReplay(Session s, GetReplay m)
    {
        if (!boardMaps.Contains(m.Map) || m.Name is null) { outbox.Send(s, new ReplayDownload { Map = m.Map ?? "", Name = m.Name ?? "" }); return; }
        _ = Task.Run(async () =>
        {
            byte[]? data = null;
            try { data = await replays.GetAsync(m.Map, m.Name).ConfigureAwait(false); }
            catch (LeaderboardUnavailableException e) { log.LogWarning("Replay of {Name} on {Map} unavailable: {Error}", Outbox.Clip(m.Name), m.Map, e.Message); }
            inbox.Post(() =>
            {
                if (s.Closed) return;
                if (data is not { Length: > 0 }) { outbox.Send(s, new ReplayDownload { Map = m.Map, Name = m.Name }); return; }
                for (int at = 0; at < data.Length; at += ReplayUpload.PieceBytes)
                    outbox.Send(s, new ReplayDownload { Map = m.Map, Name = m.Name, Offset = at, Total = data.Length, Data = data[at..Math.Min(data.Length, at + ReplayUpload.PieceBytes)] });
            });
        });
    }

    void OnGetLeaderboard(Session s, GetLeaderboard m)
    {
        if (!boardMaps.Contains(m.Map)) { outbox.Send(s, new LeaderboardPage { Map = m.Map }); return; }
        int count = Math.Clamp((int)m.Count, 1, 50);
        _ = AnswerAsync(s, m.Map, async () =>
        {
            var top = await boards.TopAsync(m.Map, count).ConfigureAwait(false);
            var own = await boards.FindAsync(m.Map, s.Name).ConfigureAwait(false);
            var kept = await replays.NamesAsync(m.Map).ConfigureAwait(false);
            return new LeaderboardPage
            {
                Map = m.Map,
                Entries = top.Select(r => new LeaderboardEntry { Rank = r.Rank, Name = r.Name, Score = r.Score, Car = r.Car, AtUnixMs = r.AtUnixMs, HasReplay = kept.Contains(r.Name) }).ToArray(),
                OwnRank = own?.Rank ?? 0,
                OwnScore = own?.Score ?? 0f,
            };
        }, _ => new LeaderboardPage { Map = m.Map, Available = false });
    }

    /// <summary>Runs a store call (Redis answers on its own threads) and sends its answer from the server thread.</summary>
    async Task AnswerAsync(Session s, string map, Func<Task<IMessage>> work, Func<string, IMessage> failed)
    {
        IMessage reply;
        try { reply = await work().ConfigureAwait(false); }
        catch (LeaderboardUnavailableException e)
        {
            log.LogWarning("Leaderboard of {Map} unavailable: {Error}", Outbox.Clip(map), e.Message);
            reply = failed("the board's store did not answer");
        }
        catch (Exception e)
        {
            log.LogError(e, "Leaderboard of {Map} failed", Outbox.Clip(map));
            reply = failed("the board failed");
        }
        if (inbox.OnServerThread) Reply();
        else inbox.Post(Reply);

        void Reply()
        {
            if (!s.Closed) outbox.Send(s, reply);
        }
    }

    public void Dispose()
    {
        boards.Dispose();
        replays.Dispose();
        verifier?.Dispose();
    }
}
