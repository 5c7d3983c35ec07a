using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Render;

namespace Kayma.Game.Replay;

/// <summary>
/// The views of a replay on the map's camera: the driving chase (the map's own camera script), an orbit round the
/// car, the trackside post nearest the car looking at it, and a free camera. Moves the camera after the chase has.
/// </summary>
public sealed class ReplayCameras : Script
{
    public enum View { Chase, Orbit, Trackside, Free }

    public VehicleCamera cam = null!;
    public FreeCamera free = null!;
    /// <summary>Posts beside the road: the map's spawn points, raised and set back.</summary>
    public List<Vector3> posts = [];

    public View view;
    public float orbitYaw, orbitPitch = 18f, orbitDistance = 9f;

    public static List<Vector3> PostsOf(Engine engine)
    {
        var list = new List<Vector3>();
        var spawns = engine.Find(Scenes.Maps.DrivingMap.SpawnList);
        if (spawns is null) return list;
        foreach (var p in spawns.Transform.Children)
            list.Add(p.Position + p.Right * 9f + Vector3.UnitY * 4f);
        return list;
    }

    public void Next() => Set((View)(((int)view + 1) % 4));

    public void Set(View v)
    {
        view = v;
        free.Enabled = v == View.Free;
        if (v == View.Free) free.TakeView();
        if (v == View.Orbit && cam.target is { } t) orbitYaw = t.EulerAngles.Y;
    }

    protected override void LateUpdate()
    {
        if (cam.target is not { } target) return;
        // The chase's own fixed views stay out of a replay: C picks these.
        cam.Switch = 0;
        var camera = GetComponent<Camera>();
        var car = target.Position + Vector3.UnitY * 1f;
        switch (view)
        {
            case View.Orbit:
                Orbit(car);
                if (camera is not null) camera.FieldOfView = 55f;
                break;
            case View.Trackside:
                if (posts.Count == 0) goto case View.Orbit;
                var post = posts[0];
                foreach (var p in posts)
                    if (Vector3.DistanceSquared(p, car) < Vector3.DistanceSquared(post, car)) post = p;
                Transform.Position = post;
                Transform.Rotation = Transform.LookRotation(Vector3.Normalize(car - post), Vector3.UnitY);
                // Zoomed as a broadcast camera is: the car stays about the same size on screen.
                if (camera is not null) camera.FieldOfView = Math.Clamp(2f * MathF.Atan(6f / Vector3.Distance(post, car)) * MathUtil.Rad2Deg, 8f, 60f);
                break;
            case View.Free:
                if (camera is not null) camera.FieldOfView = 60f;
                break;
        }
    }

    void Orbit(Vector3 car)
    {
        float dt = Time.UnscaledDeltaTime;
        orbitYaw += Input.PadAxisValue(PadAxis.RightX) * 90f * dt;
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { Phase: FingerPhase.Moved } t && free.OverUi?.Invoke(t.Position) != true)
        {
            orbitYaw += t.DeltaPosition.X * 0.3f;
            orbitPitch = Math.Clamp(orbitPitch - t.DeltaPosition.Y * 0.3f, -5f, 80f);
        }
        orbitDistance = Math.Clamp(orbitDistance - Input.MouseWheel, 3f, 30f);
        var rot = Euler.ToQuaternion(new Vector3(orbitPitch, orbitYaw, 0f));
        Transform.Position = car - Vector3.Transform(Vector3.UnitZ, rot) * orbitDistance;
        Transform.Rotation = rot;
    }
}
