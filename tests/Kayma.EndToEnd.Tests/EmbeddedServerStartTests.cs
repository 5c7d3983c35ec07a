/*
 * Drives a whole headless session inside the test process, on a store in a temporary folder, to
 * pin down when the built-in server comes up. Frames in the menu must leave the multiplayer
 * settings unresolved; a probe must then resolve them to the local machine and get an answer.
 */
using System.Diagnostics;
using Kayma.Platform.Multiplayer;

namespace Kayma.EndToEnd.Tests;

public class EmbeddedServerStartTests
{
    [Fact]
    public void The_built_in_server_starts_only_when_online_play_is_asked_for_and_then_answers()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = Platform.Store.Store.Open(dir))
            using (var session = GameSession.Create(new GameOptions { Headless = true, Seed = 1 }, store))
            {
                session.Engine.Scenes.LoadNow(GameHost.StartScene);
                // Thirty frames give the menu a chance to start the server wrongly before the
                // check.
                for (int i = 0; i < 30; i++) session.Engine.RunFrame();
                Assert.False(session.Multiplayer.SettingsResolved, "the menu started the server on its own");

                session.Multiplayer.NickName = "deneme";
                using var probe = session.Multiplayer.Probe();
                var clock = Stopwatch.StartNew();
                // The session's frames keep running between polls, as in play, and 30 seconds
                // bound the wait.
                while (probe.Result == ProbeResult.Pending && clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    probe.Poll();
                    session.Engine.RunFrame();
                }
                Assert.True(probe.Result == ProbeResult.Reachable, $"{probe.Result} {probe.Cause} {probe.Reason} {probe.Address}");
                Assert.Equal("127.0.0.1", session.Multiplayer.Settings.Host);
            }
        }
        finally
        {
            // Session and store are disposed by now, in that order, so the folder is no longer in
            // use by them.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
