/*
 * Runs the score queue end to end, with a real engine and client on one side and an embedded
 * server on loopback on the other. A test writes a best into the store with its pending flag at 1,
 * steps frames until the queue sets the flag to 0, then reads the server's own tables. The flag is
 * the shared state: 0 means the best is settled, whether the server took it or refused it, so the
 * log and the tables tell the two apart. Network work finishes on other threads in real time,
 * which is why waiting is done by polling and not by a fixed number of frames.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using Kayma.Game.Progress;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Server;

namespace Kayma.Game.Tests.Online;

/// <summary>The offline queue: a map's best waits in the save until a leaderboard service has taken it.</summary>
public class ScoreQueueTests
{
    /// <summary>A game's engine with its leaderboard client and queue on a store, pointed wherever the test says.</summary>
    sealed class Game : IDisposable
    {
        public readonly GameFixture Fixture;
        public readonly LeaderboardClient Client;
        /// <summary>
        /// The client is given a lambda that reads this field, not a copy of the settings object.
        /// </summary>
        public ServiceSettings Settings;

        public Game(Store store, int port)
        {
            Settings = new ServiceSettings { Host = "127.0.0.1", Port = port, DisconnectTimeoutMs = 1000 };
            Fixture = new GameFixture(store);
            Client = new LeaderboardClient(() => Settings) { GameVersion = GameSetup.GameVersion };
            Fixture.Engine.Services.Add(Client);
            Fixture.Engine.AddService(Client);
            ScoreQueue.Attach(Fixture.Engine);
            // The queue can be looked up only once Attach has put it on the engine, so the retry
            // interval is set last; 0.2 s keeps a test from waiting long between tries.
            ScoreQueue.Of(Fixture.Engine)!.RetrySeconds = 0.2;
        }

        [SuppressMessage("Usage", "RS0030", Justification = "a polling helper: lets the network threads deliver between frames")]
        public void Until(Func<bool> condition, string what)
        {
            // Wall time is measured because the answer comes from network threads, however many
            // frames run. The condition is tested before the first frame, so one that already
            // holds runs none.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for: " + what);
                Fixture.Frames();
                Thread.Sleep(2);
            }
        }

        public void Dispose()
        {
            // The client goes first, while the engine it was registered with still exists.
            Client.Dispose();
            Fixture.Dispose();
        }
    }

    /// <summary>
    /// Stores a best as a finished drive would leave it, with the pending flag written last. The
    /// chain lasts a fixed 10 s, so a score of 900 means 90 points a second, and the score alone
    /// decides whether the server finds it possible.
    /// </summary>
    static void Best(Store store, string map, float score, int car)
    {
        store.SetFloat(StoreKeys.Rekor(map), score);
        store.SetInt(StoreKeys.RekorAraç(map), car);
        store.SetFloat(StoreKeys.RekorZincirSüresi(map), 10f);
        store.SetFloat(StoreKeys.RekorSürüşSüresi(map), 60f);
        store.SetInt(StoreKeys.RekorGönderilecek(map), 1);
    }

    static int DeadPort()
    {
        // A port nothing listens on: one a server had a moment ago.
        using var gone = EmbeddedServer.Start(IPAddress.Loopback);
        // The port is read while the server still runs, then the server is stopped, so a
        // connection to that number finds no listener.
        int port = gone.Port;
        gone.Stop();
        return port;
    }

    [Fact]
    public async Task A_best_set_without_a_service_waits_in_the_save_across_a_restart_and_goes_once_one_answers()
    {
        var dir = Directory.CreateTempSubdirectory("kayma-queue-");
        try
        {
            // Store and game both end with this block, the game first as it was declared last. The
            // second half therefore reopens the folder and knows just what reached the disk.
            using (var store = Store.Open(dir.FullName))
            {
                store.SetString(StoreKeys.OyuncuIsmi, "Ayşe");
                using var game = new Game(store, DeadPort());
                Best(store, "oyunsahnesi1", 900, 1);
                // Waiting for the failure line proves that a try was made and failed before the
                // newer bests are written.
                game.Until(() => game.Fixture.LogLines.Lines.Any(l => l.Text.StartsWith("skor tablosuna ulaşılamadı", StringComparison.Ordinal)), "the try that found no one");
                // A better chain on the same map replaces the waiting one; another map's waits beside it.
                Best(store, "oyunsahnesi1", 1500, 2);
                Best(store, "oyunsahnesi3", 700, 0);
                game.Fixture.Frames(30);
                Assert.Equal(1, store.GetInt(StoreKeys.RekorGönderilecek("oyunsahnesi1")));
                // Still one line after 30 more frames and two more bests: being offline is
                // reported once, not once per best or retry.
                Assert.Single(game.Fixture.LogLines.Lines, l => l.Text.StartsWith("skor tablosuna ulaşılamadı", StringComparison.Ordinal));
            }

            using var server = EmbeddedServer.Start(IPAddress.Loopback);
            using (var store = Store.Open(dir.FullName))
            {
                using var game = new Game(store, server.Port);
                // Nothing is set again here. The flags and scores come from the reopened save, and
                // the table must show 1500 with car 2, not the replaced 900 with car 1.
                game.Until(() => store.GetInt(StoreKeys.RekorGönderilecek("oyunsahnesi1")) == 0 && store.GetInt(StoreKeys.RekorGönderilecek("oyunsahnesi3")) == 0, "both sent");
            }
            Assert.Equal(["1 Ayşe 1500 2"], await Read(server, "oyunsahnesi1"));
            Assert.Equal(["1 Ayşe 700 0"], await Read(server, "oyunsahnesi3"));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Asks the server's leaderboard directly, past the client, and turns each row into "rank name
    /// score car".
    /// </summary>
    static async Task<string[]> Read(EmbeddedServer server, string map) =>
        [.. (await server.Server.Leaderboards.TopAsync(map, 10)).Select(r => $"{r.Rank} {r.Name} {r.Score} {r.Car}")];

    [Fact]
    public async Task A_refused_best_leaves_the_queue_and_a_taken_one_is_not_sent_again()
    {
        using var server = EmbeddedServer.Start(IPAddress.Loopback);
        var store = Store.InMemory();
        store.SetString(StoreKeys.OyuncuIsmi, "Bora");
        using var game = new Game(store, server.Port);
        game.Fixture.Frames();
        // 1e6 points in 10 s: far past the formula's most.
        Best(store, "oyunsahnesi2", 1_000_000, 0);
        game.Until(() => store.GetInt(StoreKeys.RekorGönderilecek("oyunsahnesi2")) == 0, "refused and dropped");
        Assert.Contains(game.Fixture.LogLines.Lines, l => l.Text.StartsWith("skor tablosu reddetti: oyunsahnesi2", StringComparison.Ordinal));

        // Far lower than the refused million on the same map, yet it must be taken: a refusal may
        // not leave a mark that blocks later bests.
        Best(store, "oyunsahnesi2", 800, 0);
        game.Until(() => store.GetInt(StoreKeys.RekorGönderilecek("oyunsahnesi2")) == 0, "taken");
        // These extra frames give the queue time to send again by mistake; a second "sent" line
        // would fail the Single check.
        game.Fixture.Frames(120);
        Assert.Single(game.Fixture.LogLines.Lines, l => l.Text.StartsWith("skor tablosuna gönderildi", StringComparison.Ordinal));
        // Read last: the game's log keeps its own thread's lines, and an await may go on on another.
        Assert.Equal(["1 Bora 800 0"], await Read(server, "oyunsahnesi2"));
    }

    [Fact]
    public async Task A_best_set_in_a_drive_goes_when_the_drive_ends_with_its_replay_and_one_set_online_without()
    {
        var dir = Directory.CreateTempSubdirectory("kayma-queue-replays-");
        try
        {
            using var server = EmbeddedServer.Start(IPAddress.Loopback);
            var store = Store.InMemory();
            store.SetString(StoreKeys.OyuncuIsmi, "Can");
            using var game = new Game(store, server.Port);
            Replay.ReplaySession.Of(game.Fixture.Engine).Folder = dir.FullName;
            var queue = ScoreQueue.Of(game.Fixture.Engine)!;
            // Several pieces: larger than one packet.
            var replay = new byte[20_000];
            // A fixed seed gives the same bytes on each run, so a failed comparison can be
            // repeated.
            new Random(7).NextBytes(replay);
            File.WriteAllBytes(Replay.ReplayArchive.BestPath(dir.FullName, "oyunsahnesi1"), replay);
            // This map has a replay file too, but its replay flag is never set, so the null at the
            // end shows that the flag decides and not the file.
            File.WriteAllBytes(Replay.ReplayArchive.BestPath(dir.FullName, "oyunsahnesi3"), [1, 2, 3]);

            // From here until DriveEnded the queue must hold back. The 60 frames below run with a
            // live server and two pending bests, and the table stays empty.
            queue.DriveStarted();
            Best(store, "oyunsahnesi1", 900, 1);
            store.SetInt(StoreKeys.RekorTekrar("oyunsahnesi1"), 1);
            // Set in a match: best-MAP is an older drive's, so the chain goes alone.
            Best(store, "oyunsahnesi3", 400, 0);
            game.Fixture.Frames(60);
            Assert.Empty(await Read(server, "oyunsahnesi1"));

            queue.DriveEnded();
            game.Until(() => store.GetInt(StoreKeys.RekorGönderilecek("oyunsahnesi1")) == 0 && store.GetInt(StoreKeys.RekorGönderilecek("oyunsahnesi3")) == 0, "both sent");
            // Byte-for-byte equality checks that the pieces were joined in order with none lost.
            Assert.Equal(replay, await server.Server.Replays.GetAsync("oyunsahnesi1", "Can"));
            Assert.Null(await server.Server.Replays.GetAsync("oyunsahnesi3", "Can"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
