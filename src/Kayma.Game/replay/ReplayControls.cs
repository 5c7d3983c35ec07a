/*
 * Steers the playback of a replay from the keys, the panel's timeline and the settings kept in the
 * ReplaySession. Each Update takes the keys, then a released timeline drag, then moves a running
 * seek along, and only after that sets the time scale and refreshes the panel. A seek backwards
 * leaves its target in the session and reloads the scene, where the next Start picks it up. The
 * player, cameras and panel fields must be assigned before Start runs.
 */
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Render;
using Kayma.Platform.Ui;

namespace Kayma.Game.Replay;

/// <summary>
/// Watching a replay in the window: pause, 0.25× to 4×, a timeline to scrub, the cameras. The driving HUD gives
/// way to the playback bar. A seek forward runs the steps ahead at once; a seek back plays the map again from its
/// start up to the step, as the physics cannot run backwards.
/// </summary>
public sealed partial class ReplayControls : Script
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    const int SeekStepsPerFrame = 2000;
    const float SeekSeconds = 5f;

    public ReplayPlayer player = null!;
    public ReplayCameras cameras = null!;
    public ReplayPanel panel = null!;

    ReplaySession session = null!;
    /// <summary>
    /// The step a running seek is heading for; null in normal playback.
    /// </summary>
    int? seeking;
    /// <summary>
    /// The timeline's last value during a drag, kept until release so that one drag makes one seek.
    /// </summary>
    float? dragged;

    public bool Seeking => seeking is not null;

    protected override void Start()
    {
        session = ReplaySession.Of(Engine);
        // The driving HUD and its keys belong to a drive, not to watching one.
        Engine.Find(Scenes.Maps.DrivingMap.Canvas)?.SetActive(false);
        if (cameras.cam.GetComponent<Driving.DrivingPad>() is { } pad) pad.Enabled = false;
        panel.Timeline.OnValueChanged += v => dragged = v;
        cameras.free.OverUi = at => (Engine.Ui as UiSystem)?.HitTarget(at) is not null;
        cameras.Set((ReplayCameras.View)session.Camera);
        if (session.SeekTo is int target)
        {
            // Cleared first, so a later start of the map does not jump there again.
            session.SeekTo = null;
            Seek(target);
        }
    }

    protected override void Update()
    {
        Keys();
        if (dragged is float v && !panel.Timeline.IsPressed)
        {
            dragged = null;
            Seek((int)v);
        }
        if (seeking is int target)
        {
            if (player.Step < target && !session.Finished)
            {
                // The high time scale makes many steps due in each frame, and the raised cap lets
                // them run.
                Time.TimeScale = 100f;
                Engine.MaxStepsPerFrame = SeekStepsPerFrame;
            }
            else
            {
                seeking = null;
                player.HoldAt = null;
                // Back to a cap of as many steps as fit in the longest frame.
                Engine.MaxStepsPerFrame = (int)(GameTime.MaxFrameTime / GameTime.FixedStep);
            }
        }
        // A seek keeps its own time scale, so a pause pressed during one takes hold only when it
        // ends.
        if (seeking is null) Time.TimeScale = session.Paused ? 0f : session.Speed;
        Show();
    }

    void Keys()
    {
        if ((Input.WasPressed(Key.Escape) || Input.WasPressed(Key.GamepadB)) && !ReplayWatch.Stop(Engine)) Engine.Quit();
        if (Input.WasPressed(Key.Space) || Input.WasPressed(Key.GamepadA)) TogglePause();
        if (Input.WasPressed(Key.Up) || Input.WasPressed(Key.GamepadDpadUp)) ChangeSpeed(+1);
        if (Input.WasPressed(Key.Down) || Input.WasPressed(Key.GamepadDpadDown)) ChangeSpeed(-1);
        if (Input.WasPressedOrRepeated(Key.Right) || Input.WasPressedOrRepeated(Key.GamepadDpadRight)) SeekBy(SeekSeconds);
        if (Input.WasPressedOrRepeated(Key.Left) || Input.WasPressedOrRepeated(Key.GamepadDpadLeft)) SeekBy(-SeekSeconds);
        if (Input.WasPressed(Key.C) || Input.WasPressed(Key.GamepadSelect))
        {
            cameras.Next();
            session.Camera = (int)cameras.view;
        }
        if (Input.WasPressed(Key.Home)) Seek(0);
    }

    public void TogglePause()
    {
        // At the end, play means from the start again.
        if (session.Finished && session.Paused is false) { Seek(0); return; }
        session.Paused = !session.Paused;
    }

    public void ChangeSpeed(int by)
    {
        int i = Array.IndexOf(Speeds, session.Speed);
        // A speed missing from the table counts as 1×, at index 2. The clamp below holds the ends:
        // slowing down from 0.25× stays at 0.25×.
        if (i < 0) i = 2;
        session.Speed = Speeds[Math.Clamp(i + by, 0, Speeds.Length - 1)];
    }

    /// <summary>
    /// Counts from the step reached so far, even while a seek is still heading further.
    /// </summary>
    public void SeekBy(float seconds) => Seek(player.Step + (int)MathF.Round(seconds / GameTime.FixedStep));

    public void Seek(int step)
    {
        step = Math.Clamp(step, 0, player.replay.StepCount);
        if (step < player.Step)
        {
            session.SeekTo = step;
            // Left true, this would end the seek in Update before the reloaded map had caught up.
            session.Finished = false;
            Engine.Scenes.Load(Engine.Scenes.ActiveScene);
            return;
        }
        // A target equal to the current step also lands here, and the next check in Update ends it
        // at once.
        seeking = step;
        player.HoldAt = step;
    }

    void Show()
    {
        var replay = player.replay;
        // Set without notifying, as OnValueChanged would fill dragged and start a seek from
        // playback's own progress.
        if (!panel.Timeline.IsPressed) panel.Timeline.SetValueWithoutNotify(player.Step);
        panel.Time.Text = GameTexts.ReplayTime(player.Step * GameTime.FixedStep, replay.Seconds);
        panel.Speed.Text = GameTexts.ReplaySpeed(session.Speed);
        panel.Camera.Say(GameTexts.ReplayCameras[(int)cameras.view]);
        panel.Paused.SceneObject.SetActive(session.Paused && seeking is null);
    }
}
