/*
 * Plays recorded drives in a headless engine with scripted keys and checks the viewer's controls:
 * pause, seek, speed, photo mode, quitting and the title bar. Each test records a short drive with
 * ReplayRig, opens it in a Watch, then presses keys or calls Seek and runs frames before it
 * asserts. Frames must run after each key press, since that is when the engine handles it.
 */
using Kayma.Game.Replay;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Input;
using Kayma.Platform.Physics;
using Kayma.Platform.Ui;
using Xunit;

namespace Kayma.Game.Tests.Replays;

public sealed class ReplayWatchTests
{
    sealed class Watch : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly ScriptedInput Input = new();

        public Watch(Replay.Replay replay)
        {
            var e = Game.Engine;
            e.Physics = new PhysicsWorld(e);
            e.Input = Input;
            e.Ui = new UiSystem(e);
            GameSetup.Register(e);
            // Prepare comes last, when physics, input, UI and the game's registrations are in
            // place. Its error text becomes the assertion's message if it refuses the replay.
            Assert.True(ReplayStart.Prepare(e, replay, verify: false, out var error), error);
        }

        /// <summary>
        /// Looked up on each call, so the caller gets the component the engine holds at that
        /// moment. The index throws if there is none.
        /// </summary>
        public ReplayControls Controls => Game.Engine.FindComponents<ReplayControls>()[0];
        public ReplayPlayer Player => Game.Engine.FindComponents<ReplayPlayer>()[0];

        /// <summary>
        /// A seek is finished when the controls no longer report seeking and the session holds no
        /// waiting target. The limit of 600 frames stops a stuck seek from hanging the run; the
        /// caller's assertions then fail instead.
        /// </summary>
        public void UntilSettled()
        {
            for (int i = 0; i < 600 && (Controls.Seeking || ReplaySession.Of(Game.Engine).SeekTo is not null); i++) Game.Frames(1);
            Game.Frames(1);
        }

        public void Dispose() => Game.Dispose();
    }

    // A seek lands on the step asked for, in the state the straight playthrough had there, forward or back.
    [Fact]
    public void Seeking_forward_and_back_lands_on_the_step_in_the_recorded_state()
    {
        var replay = ReplayRig.Record("oyunsahnesi1", 2, seconds: 9f);
        using var watch = new Watch(replay);
        watch.Input.KeyPress(Key.Space);
        watch.Game.Frames(2);
        Assert.True(ReplaySession.Of(watch.Game.Engine).Paused);

        // Forward from near the start, back, then forward past the furthest point so far. At 50
        // steps a second, 9 s of recording hold about 450 steps, enough for 360.
        foreach (int target in new[] { 300, 120, 360 })
        {
            watch.Controls.Seek(target);
            watch.UntilSettled();
            var player = watch.Player;
            Assert.Equal(target, player.Step);
            // The first hash belongs to the state after HashEvery steps, hence the minus one. A
            // target must be a multiple of HashEvery, or the hash would belong to an earlier step.
            Assert.Equal(replay.Hashes[target / Replay.Replay.HashEvery - 1], CarState.Hash(player.Car!));
        }
        // Paused through it all, at the speed it had.
        Assert.Equal(0f, watch.Game.Engine.Time.TimeScale);
    }

    // The Esc that leaves a photo taken in a replay goes back to the replay, not out of the game.
    [Fact]
    public void A_photo_in_a_replay_returns_to_the_replay()
    {
        var replay = ReplayRig.Record("oyunsahnesi2", 0, seconds: 2f);
        using var watch = new Watch(replay);
        watch.Game.Frames(30);
        var photo = watch.Game.Engine.FindComponents<Kayma.Game.Photo.PhotoMode>()[0];
        watch.Input.KeyPress(Key.P);
        watch.Game.Frames(3);
        Assert.True(photo.On);
        Assert.False(watch.Game.Engine.FindPath(ReplayPanel.CanvasName)!.ActiveSelf);
        // The player's step must not move during the next 30 frames, as the photo holds the replay
        // still.
        int step = watch.Player.Step;
        watch.Game.Frames(30);
        Assert.Equal(step, watch.Player.Step);
        watch.Input.KeyPress(Key.Escape);
        watch.Game.Frames(3);
        Assert.False(photo.On);
        Assert.False(watch.Game.Engine.QuitRequested);
        Assert.True(watch.Controls.Enabled);
        Assert.True(watch.Game.Engine.FindPath(ReplayPanel.CanvasName)!.ActiveSelf);
        // With the photo closed, the same key now quits.
        watch.Input.KeyPress(Key.Escape);
        watch.Game.Frames(3);
        Assert.True(watch.Game.Engine.QuitRequested);
    }

    [Fact]
    public void Speed_steps_from_a_quarter_to_four_times_and_stops_there()
    {
        var replay = ReplayRig.Record("oyunsahnesi3", 1, seconds: 2f);
        using var watch = new Watch(replay);
        var seen = new List<float>();
        // Starting from 1, two presses of Down reach 0.25 and the other four change nothing. Up
        // then passes 0.5, 1 and 2 to reach 4, where the last two presses change nothing.
        for (int i = 0; i < 6; i++)
        {
            watch.Input.KeyPress(Key.Down);
            watch.Game.Frames(2);
            seen.Add(watch.Game.Engine.Time.TimeScale);
        }
        for (int i = 0; i < 6; i++)
        {
            watch.Input.KeyPress(Key.Up);
            watch.Game.Frames(2);
            seen.Add(watch.Game.Engine.Time.TimeScale);
        }
        Assert.Equal([0.5f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.5f, 1f, 2f, 4f, 4f, 4f], seen);
    }
    [Fact]
    public void The_bar_names_the_map_as_the_menu_does_and_follows_the_language()
    {
        var replay = ReplayRig.Record("oyunsahnesi2", 1, seconds: 1f);
        using var watch = new Watch(replay);
        watch.Game.Frames(2);
        // Single throws unless exactly one label matches, and the parent's name is part of the
        // match to tell this title from others called the same.
        var title = watch.Game.Engine.FindComponents<TextLabel>().Single(l => l.SceneObject.Name == "başlık" && l.Transform.Parent!.Name == "çubuk");
        // Kept now, because the same label is read again after the language changes.
        string before = title.Text;
        Kayma.Game.Progress.PlayerSettings.Language = "en";
        watch.Game.Frames(2);
        // Only the first and last parts of the title are compared: the word for replay and the
        // map's name.
        Assert.Equal(("TEKRAR", "DAĞ YOLU", "REPLAY", "MOUNTAIN PASS"),
            (before.Split("  •  ")[0], before.Split("  •  ")[^1], title.Text.Split("  •  ")[0], title.Text.Split("  •  ")[^1]));
    }
}
