using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Render;
using Kayma.Platform.Ui;

namespace Kayma.Game.Photo;

/// <summary>
/// Photo mode, from the pause menu or P (also while a replay plays): game time stands still, the HUD goes, and an
/// orbit or free camera frames the car from at most <see cref="MaxDistance"/> away and never from inside scenery;
/// field of view, roll, exposure, a filter and (at the higher qualities) a depth of field; Enter or F12 saves the
/// picture as a PNG in the data folder's "photos", at the window's size or twice it.
/// </summary>
public sealed partial class PhotoMode : Script
{
    public const float MaxDistance = 30f, MinFov = 20f, MaxFov = 100f, MaxRoll = 45f, MaxExposure = 2f;

    public VehicleCamera cam = null!;
    public FreeCamera free = null!;
    public PhotoPanel panel = null!;

    public bool On { get; private set; }
    public bool Orbiting { get; private set; } = true;
    public float fov = 60f, roll, orbitYaw, orbitPitch = 12f, orbitDistance = 7f;

    float timeScaleBefore, fovBefore;
    bool fromPause, freeBefore;
    readonly List<Script> held = [], later = [];
    long leftOnFrame;
    readonly List<SceneObject> hidden = [];
    float messageLeft;

    PhotoEffects Effects => RenderWorld.Of(Engine).Photo;
    Camera? View => GetComponent<Camera>();

    /// <summary>The pause menu's button: the menu gives way to the photo and comes back after it.</summary>
    public void FromPauseMenu()
    {
        cam.duraklatmenü?.SetActive(false);
        Enter(pause: true);
    }

    public void Enter(bool pause = false)
    {
        if (On || cam.target is null) return;
        On = true;
        fromPause = pause;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        foreach (var name in new[] { Scenes.Maps.DrivingMap.Canvas, Replay.ReplayPanel.CanvasName })
            if (Engine.Find(name) is { } canvas) { canvas.SetActive(false); hidden.Add(canvas); }
        // The chase, the replay's cameras and their keys wait; the photo's own take over.
        foreach (var c in SceneObject.Components)
            if (c is Script s && s != this && s != free && s.Enabled) { s.Enabled = false; held.Add(s); }
        foreach (var s in Engine.FindComponents<Replay.ReplayControls>()) if (s.Enabled) { s.Enabled = false; held.Add(s); }
        freeBefore = free.Enabled;
        var view = View;
        fovBefore = view?.FieldOfView ?? 60f;
        fov = Math.Clamp(fovBefore, MinFov, MaxFov);
        roll = 0f;
        var toCamera = Transform.Position - Pivot;
        orbitDistance = Math.Clamp(toCamera.Length(), 2f, MaxDistance);
        orbitYaw = MathF.Atan2(-toCamera.X, -toCamera.Z) * MathUtil.Rad2Deg;
        orbitPitch = Math.Clamp(MathF.Asin(Math.Clamp(toCamera.Y / MathF.Max(0.01f, toCamera.Length()), -1f, 1f)) * MathUtil.Rad2Deg, -10f, 80f);
        SetOrbiting(true);
        var fx = Effects;
        fx.Active = true;
        fx.DepthOfField = Engine.QualityLevel >= PhotoEffects.DepthOfFieldFromLevel;
        panel.Root.SetActive(true);
        messageLeft = 0f;
        panel.Message.Text = "";
    }

    public void Leave()
    {
        if (!On) return;
        On = false;
        Effects.Active = false;
        free.Enabled = freeBefore;
        if (freeBefore) free.TakeView();
        panel.Root.SetActive(false);
        // The replay's keys come back next frame: the Esc that left the photo must not also leave the replay.
        foreach (var s in held)
            if (!s.IsAlive) continue;
            else if (s.SceneObject == SceneObject) s.Enabled = true;
            else later.Add(s);
        held.Clear();
        leftOnFrame = Time.FrameCount;
        foreach (var o in hidden) if (o.IsAlive) o.SetActive(true);
        hidden.Clear();
        if (View is { } view) view.FieldOfView = fovBefore;
        Time.TimeScale = timeScaleBefore;
        if (fromPause) cam.duraklatmenü?.SetActive(true);
    }

    public void SetOrbiting(bool orbit)
    {
        Orbiting = orbit;
        free.Enabled = !orbit;
        if (!orbit) free.TakeView();
    }

    /// <summary>Where the orbit turns and the distance is kept from: the middle of the car.</summary>
    Vector3 Pivot => (cam.target?.Position ?? Transform.Position) + Vector3.UnitY * 0.8f;

    protected override void OnDestroy()
    {
        if (On) Effects.Active = false;
    }
}
