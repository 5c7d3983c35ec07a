using System.Diagnostics;
using Kayma.Protocol;

namespace Kayma.Platform.Multiplayer;

/// <summary>
/// The leaderboards' client: a connection of its own to the service, opened when there is something to send or
/// ask and closed after a while without, so an off-line drive can submit and the menu can read a board without
/// joining the lobby. Requests made before the connection is up wait for it; if it cannot be made they are dropped
/// and <see cref="Unreachable"/> says so (whoever keeps a submission keeps it). Answers come from <see cref="Service"/>.
/// </summary>
public sealed class LeaderboardClient : Kayma.Platform.Engine.IFrameService, IDisposable
{
    /// <summary>An idle connection is closed after this long.</summary>
    public const double IdleSeconds = 30;
    /// <summary>Replay pieces sent a second (and at most at once), well inside what the server takes from a connection.</summary>
    public const double PiecesPerSecond = 40;

    readonly Queue<IMessage> outbox = new();
    readonly Dictionary<(string Map, string Name), (byte[] Data, int Filled)> downloads = [];
    double pieceTokens = PiecesPerSecond, tokensAt;

    readonly Func<ServiceSettings> settings;
    readonly Stopwatch clock = Stopwatch.StartNew();
    ServiceConnection? connection;
    double connectedAt, lastUse;
    bool up, failedStart;

    /// <summary>The settings are asked for at each connection, so they follow the multiplayer client's.</summary>
    public LeaderboardClient(Func<ServiceSettings> settings) => this.settings = settings;

    public string GameVersion { get; set; } = "";
    /// <summary>The name submissions are made under; a change takes effect at the next connection.</summary>
    public string NickName { get; set; } = "";

    public event Action<ScoreAccepted>? Accepted;
    public event Action<ScoreRefused>? Refused;
    public event Action<LeaderboardPage>? PageReceived;
    /// <summary>A replay asked for with <see cref="FetchReplay"/> came in whole (map, name, bytes), or null when the board keeps none.</summary>
    public event Action<string, string, byte[]?>? ReplayReceived;
    /// <summary>The service could not be reached or dropped the connection; the text says why.</summary>
    public event Action<string>? Unreachable;
    /// <summary>The service answered a connection: a good moment to send what waited.</summary>
    public event Action? Connected;

    /// <summary>While set, an idle connection stays open (a drive holds it, so its chains are sent live).</summary>
    public bool KeepOpen { get; set; }

    public bool IsConnected => up && connection is { IsConnected: true };
    /// <summary>How long the current connection has been up, seconds; 0 without one.</summary>
    public double ConnectedSeconds => IsConnected ? clock.Elapsed.TotalSeconds - connectedAt : 0;

    /// <summary>Opens the connection ahead of need (a drive starts), so what it sends later is live.</summary>
    public void Warm() => Open();

    public void Submit(SubmitScore score) => Enqueue(score);

    /// <summary>Sends the chain with the replay of its drive, in pieces ahead of it.</summary>
    public void Submit(SubmitScore score, byte[] replay)
    {
        score.ReplayBytes = replay.Length;
        for (int at = 0; at < replay.Length; at += ReplayUpload.PieceBytes)
            Enqueue(new ReplayUpload { Map = score.Map, Offset = at, Total = replay.Length, Data = replay[at..Math.Min(replay.Length, at + ReplayUpload.PieceBytes)] });
        Enqueue(score);
    }

    /// <summary>Asks for the replay the board keeps for a name on a map; <see cref="ReplayReceived"/> answers.</summary>
    public void FetchReplay(string map, string name) => Enqueue(new GetReplay { Map = map, Name = name });

    public void Request(string map, int count = 10) => Enqueue(new GetLeaderboard { Map = map, Count = (byte)Math.Clamp(count, 1, 50) });

    void Enqueue(IMessage m)
    {
        lastUse = clock.Elapsed.TotalSeconds;
        outbox.Enqueue(m);
        if (IsConnected) Drain();
        else Open();
    }

    /// <summary>Sends what waits, in order; replay pieces only as fast as <see cref="PiecesPerSecond"/> allows.</summary>
    void Drain()
    {
        double now = clock.Elapsed.TotalSeconds;
        pieceTokens = Math.Min(PiecesPerSecond, pieceTokens + (now - tokensAt) * PiecesPerSecond);
        tokensAt = now;
        while (connection != null && outbox.TryPeek(out var next))
        {
            if (next is ReplayUpload)
            {
                if (pieceTokens < 1) return;
                pieceTokens--;
            }
            connection.Send(outbox.Dequeue());
        }
    }

    void Open()
    {
        lastUse = clock.Elapsed.TotalSeconds;
        if (connection != null) return;
        var hello = new ConnectRequest { Service = ProtocolInfo.ServiceLeaderboards, GameVersion = GameVersion, Name = NickName.Trim() };
        var c = new ServiceConnection(settings(), hello);
        c.Connected = () =>
        {
            up = true;
            connectedAt = clock.Elapsed.TotalSeconds;
            Drain();
            Connected?.Invoke();
        };
        c.Disconnected = (cause, reason) => Lost(cause == DisconnectCause.DisconnectByClientLogic ? null : $"{cause}: {reason}");
        c.Received = (m, _) => Handle(m);
        connection = c;
        if (!c.Start()) failedStart = true;
    }

    void Handle(IMessage m)
    {
        lastUse = clock.Elapsed.TotalSeconds;
        switch (m)
        {
            case ScoreAccepted a: Accepted?.Invoke(a); break;
            case ScoreRefused r: Refused?.Invoke(r); break;
            case LeaderboardPage p: PageReceived?.Invoke(p); break;
            case ReplayDownload d: Piece(d); break;
        }
    }

    void Piece(ReplayDownload d)
    {
        d.Data ??= [];
        var key = (d.Map, d.Name);
        if (d.Total <= 0) { downloads.Remove(key); ReplayReceived?.Invoke(d.Map, d.Name, null); return; }
        if (d.Offset == 0) downloads[key] = (new byte[d.Total], 0);
        if (!downloads.TryGetValue(key, out var got) || got.Data.Length != d.Total || got.Filled != d.Offset || d.Data.Length > d.Total - d.Offset)
        {
            // A piece out of its place: what came is no replay.
            downloads.Remove(key);
            return;
        }
        d.Data.CopyTo(got.Data, got.Filled);
        got.Filled += d.Data.Length;
        if (got.Filled < d.Total) { downloads[key] = got; return; }
        downloads.Remove(key);
        ReplayReceived?.Invoke(d.Map, d.Name, got.Data);
    }

    void Lost(string? why)
    {
        connection = null;
        up = false;
        // Asked for while an idle connection was closing: a new one takes it.
        if (why == null) { if (outbox.Count > 0) Open(); return; }
        outbox.Clear();
        downloads.Clear();
        Unreachable?.Invoke(why);
    }

    public void Service()
    {
        if (failedStart)
        {
            failedStart = false;
            connection?.Shutdown();
            Lost($"{DisconnectCause.ConnectionFailed}: could not reach {settings().Address}");
            return;
        }
        if (connection == null) return;
        connection.Poll();
        if (IsConnected) Drain();
        connection?.Flush();
        if (connection != null && IsConnected && !KeepOpen && outbox.Count == 0 && downloads.Count == 0 && clock.Elapsed.TotalSeconds - lastUse > IdleSeconds) connection.Close();
    }

    public void Dispose()
    {
        connection?.Shutdown();
        connection = null;
    }
}
