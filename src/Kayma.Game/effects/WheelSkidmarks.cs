using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Effects;

/// <summary>
/// On a wheel collider's object: every physics step, while the wheel slides sideways beyond
/// <see cref="startSlipValue"/>, adds a mark point to the scene's <see cref="Skidmarks"/>, chained to its last one.
/// </summary>
public sealed class WheelSkidmarks : Script
{
    public const string NoSkidmarksMessage = "No skidmarks object found. Skidmarks will not be drawn";

    public SceneObject? skidCaller;
    public float startSlipValue = 0.4f;
    Skidmarks? skidmarks;
    int lastSkidmark = -1;
    WheelCollider? wheel_col;
    RigidBody? body;

    /// <summary>The absolute index of this wheel's last mark point, or −1 while it leaves no trail.</summary>
    public int LastSkidmark => lastSkidmark;

    protected override void Start()
    {
        skidCaller = Transform.Root.SceneObject;
        body = skidCaller.GetComponent<RigidBody>();
        wheel_col = GetComponent<WheelCollider>();
        var found = Engine.FindComponents<Skidmarks>();
        if (found.Count > 0) skidmarks = found[0];
        else Log.Info(NoSkidmarksMessage);
    }

    protected override void FixedUpdate()
    {
        WheelHit hit = default;
        // A wheel in the air reads as an empty contact: no slip, so the trail ends.
        if (wheel_col is null || !wheel_col.GetGroundHit(out hit)) hit = default;
        Feed(hit);
    }

    /// <summary>One physics step's ground contact.</summary>
    internal void Feed(in WheelHit hit)
    {
        float slip = MathF.Abs(hit.SidewaysSlip);
        if (!(slip > startSlipValue))
        {
            lastSkidmark = -1;
            return;
        }
        if (skidmarks is null || !skidmarks.IsAlive) return;
        var velocity = body?.Velocity ?? default;
        var point = hit.Point + velocity * (2f * GameTime.FixedStep);
        lastSkidmark = skidmarks.AddSkidMark(point, hit.Normal, slip * 0.5f, lastSkidmark);
    }
}
