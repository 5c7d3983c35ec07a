using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;

namespace Kayma.Game.Progress;

/// <summary>
/// Sends each map's personal best to the leaderboards once, and keeps it in the save until a service has taken
/// it: a best set off-line, or while the service is away, goes as soon as one answers. The save holds at most one
/// waiting chain per map (a better one replaces it), under "rekor.MAP.gönderilecek" and the chain's times.
/// Lives for the whole game, as an engine service beside the leaderboard client.
/// </summary>
public sealed class ScoreQueue : IFrameService
{
    /// <summary>How long after the service could not be reached it is tried again, seconds of real time.</summary>
    public double RetrySeconds = 15;

    readonly Engine engine;
    readonly LeaderboardClient client;
    readonly HashSet<string> sent = new(StringComparer.Ordinal);
    /// <summary>A larger best replay goes without (the server would refuse it anyway).</summary>
    public const int MaxReplayBytes = 4 * 1024 * 1024;

    long nextTry;
    bool outage, driving;

    ScoreQueue(Engine engine, LeaderboardClient client)
    {
        this.engine = engine;
        this.client = client;
        client.Accepted += OnAccepted;
        client.Refused += OnRefused;
        client.Unreachable += OnUnreachable;
        client.Connected += () => nextTry = 0;
    }

    /// <summary>Puts the queue beside the engine's leaderboard client; nothing without one.</summary>
    public static void Attach(Engine engine)
    {
        if (engine.GetService<LeaderboardClient>() is not { } client || engine.GetService<ScoreQueue>() is not null) return;
        var queue = new ScoreQueue(engine, client);
        engine.Services.Add(queue);
        engine.AddService(queue);
    }

    public static ScoreQueue? Of(Engine engine) => engine.GetService<ScoreQueue>();

    static IEnumerable<string> Maps => Menu.menükontrol.Maps;

    string Name => engine.Store?.GetString(StoreKeys.OyuncuIsmi).Trim() ?? "";

    /// <summary>A drive begins: the connection opens now and stays, so the chains it sends are live.</summary>
    public void DriveStarted()
    {
        // A watched replay's drive is not the player's, and its name is the replayed driver's.
        if (Replay.ReplaySession.Of(engine).Playing is not null) return;
        driving = true;
        if (Name.Length == 0) return;
        client.NickName = Name;
        client.KeepOpen = true;
        client.Warm();
    }

    /// <summary>The drive is over and its replay written: what it set goes now, with the replay.</summary>
    public void DriveEnded()
    {
        driving = false;
        client.KeepOpen = false;
        if (!outage) nextTry = 0;
    }

    public void Service()
    {
        // A drive's best goes with its replay, which is written when the drive ends.
        // A replay's chains are the replayed drive's, banked in a copy of the save: none of them is the player's.
        if (engine.Store is not { } store || driving || Replay.ReplaySession.Of(engine).Playing is not null || sent.Count > 0 || Environment.TickCount64 < nextTry) return;
        nextTry = Environment.TickCount64 + 1000;
        string name = Name;
        if (name.Length == 0) return;
        foreach (var map in Maps)
        {
            if (store.GetInt(StoreKeys.RekorGönderilecek(map)) != 1) continue;
            float drive = store.GetFloat(StoreKeys.RekorSürüşSüresi(map));
            client.NickName = name;
            var score = new SubmitScore
            {
                Map = map, Name = name, Score = store.GetFloat(StoreKeys.Rekor(map)), Car = (byte)Math.Clamp(store.GetInt(StoreKeys.RekorAraç(map)), 0, 255),
                ChainSeconds = store.GetFloat(StoreKeys.RekorZincirSüresi(map)), DriveSeconds = drive,
                // Live only when this connection has been up for the whole drive.
                Queued = !(client.IsConnected && client.ConnectedSeconds >= drive),
            };
            if (BestReplay(store, map) is { } replay) client.Submit(score, replay);
            else client.Submit(score);
            sent.Add(map);
        }
    }

    /// <summary>The replay of the drive behind the map's stored best, when the replays folder holds it.</summary>
    byte[]? BestReplay(Platform.Store.Store store, string map)
    {
        if (store.GetInt(StoreKeys.RekorTekrar(map)) != 1 || Replay.ReplaySession.Of(engine).FolderFor(engine) is not { } folder) return null;
        var path = Replay.ReplayArchive.BestPath(folder, map);
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length <= MaxReplayBytes ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"rekor tekrarı okunamadı, skor tekrarsız gidiyor: {path}: {e.Message}");
            return null;
        }
    }

    void OnAccepted(ScoreAccepted a)
    {
        sent.Remove(a.Map);
        outage = false;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"skor tablosuna gönderildi: {a.Map} {a.Score}"));
        // A better chain stored while this one was on its way still waits.
        if (engine.Store is { } store && store.GetFloat(StoreKeys.Rekor(a.Map)) <= a.Score) store.SetInt(StoreKeys.RekorGönderilecek(a.Map), 0);
    }

    void OnRefused(ScoreRefused r)
    {
        sent.Remove(r.Map);
        if (r.Code == ScoreRefusal.Unavailable)
        {
            nextTry = Environment.TickCount64 + (long)(RetrySeconds * 1000);
            return;
        }
        // It will never pass: kept, it would be sent for ever.
        Log.Warning($"skor tablosu reddetti: {r.Map} {r.Score}: {r.Message}");
        if (engine.Store is { } store && store.GetFloat(StoreKeys.Rekor(r.Map)) <= r.Score) store.SetInt(StoreKeys.RekorGönderilecek(r.Map), 0);
    }

    void OnUnreachable(string why)
    {
        if (sent.Count == 0 && !outage) { outage = true; return; }
        sent.Clear();
        if (!outage) Log.Warning("skor tablosuna ulaşılamadı, skor kayıtta bekliyor: " + why);
        outage = true;
        nextTry = Environment.TickCount64 + (long)(RetrySeconds * 1000);
    }
}
