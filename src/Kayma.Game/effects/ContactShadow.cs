using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>
/// A soft dark patch on the ground under a car, at the quality levels that draw no sun shadows: it lies on what
/// a ray straight down from under the body meets, turns with the car, and fades and spreads as the body rises
/// off the ground (a jump, a car on its side). At the levels with shadow maps the car's own shadow takes over.
/// </summary>
public sealed class ContactShadow : Script
{
    public const string ObjectName = "temas gölgesi";
    /// <summary>From the point under the body where the ray starts to the ground, with the car on its wheels.</summary>
    public const float RestGap = 0.35f;
    /// <summary>Height above rest at which the patch is gone.</summary>
    public const float FadeHeight = 1.2f;
    const float Probe = 3f, Lift = 0.03f;
    /// <summary>Where the wheels meet the ground in the car's frame, standing on them (the models are built so).</summary>
    const float WheelContact = -0.8f;
    // Where the ray starts, in the car's frame: just under the body's collider.
    static readonly Vector3 Under = new(0, -0.5f, 0);
    static Mesh? shared;

    public Transform? car;
    public float width = 2f, length = 4.4f, darkness = 0.62f;
    MeshRenderer? view;
    RigidBody? body;

    /// <summary>How dark the patch is now, 0 when hidden.</summary>
    public float Strength { get; private set; }

    /// <summary>A patch for a car footprint of this size, as the car's last child.</summary>
    public static ContactShadow Add(Kayma.Platform.Engine.Engine engine, Transform car, float width, float length)
    {
        var o = new SceneObject(engine, ObjectName, car);
        o.Transform.LocalPosition = new Vector3(0, WheelContact + Lift, 0);
        var r = o.AddComponent(new MeshRenderer
        {
            Mesh = shared ??= Patch(),
            Material = new Material { Name = ObjectName, Shader = ShaderKind.Transparent, Color = Vector4.Zero, Smoothness = 0f },
            CastShadows = false,
        });
        var s = o.AddComponent(new ContactShadow { car = car, width = width, length = length });
        s.view = r;
        s.Follow();
        return s;
    }

    protected override void LateUpdate() => Follow();

    internal void Follow()
    {
        if (car is null || view is null) return;
        if (QualitySettings.For(SceneObject.Engine.QualityLevel).Shadows)
        {
            Show(0f);
            return;
        }
        float lift = 0f;
        // The car's own body is passed over: between physics steps its collider need not be where its model is.
        body ??= car.SceneObject.GetComponent<RigidBody>();
        if (Physics.SphereCast(car.TransformPoint(Under), 0.02f, -Vector3.UnitY, Probe, Physics.DefaultLayers, body, out var hit))
        {
            lift = MathF.Max(0f, hit.Distance - RestGap);
            var up = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
            var along = car.Forward - up * Vector3.Dot(car.Forward, up);
            if (along.LengthSquared() < 1e-6f) along = car.Up - up * Vector3.Dot(car.Up, up);
            Transform.SetPositionAndRotation(hit.Point + up * Lift, Transform.LookRotation(Vector3.Normalize(along), up));
        }
        else if (body is not null)
        {
            // A driven car with nothing below within reach: airborne, gone.
            Show(0f);
            return;
        }
        else
        {
            // A model without a body of its own (the showroom's): it stands on its wheels where it was put.
            Transform.LocalPosition = new Vector3(0, WheelContact + Lift, 0);
            Transform.LocalRotation = Quaternion.Identity;
        }
        float spread = 1f + lift * 0.35f;
        Transform.LocalScale = new Vector3(width * spread, 1f, length * spread);
        Show(darkness * Math.Clamp(1f - lift / FadeHeight, 0f, 1f));
    }

    void Show(float strength)
    {
        Strength = strength;
        view!.Visible = strength > 0.01f;
        view.Material.Color = new Vector4(0, 0, 0, strength);
    }

    /// <summary>A unit footprint: dark in the middle, a rounded rim fading to nothing at the edge.</summary>
    static Mesh Patch()
    {
        const int n = 20;
        var v = new List<Vector3> { Vector3.Zero };
        var c = new List<Vector4> { new(0, 0, 0, 1f) };
        foreach (var (scale, alpha) in new[] { (0.55f, 0.9f), (1f, 0f) })
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n, s = MathF.Sin(a), k = MathF.Cos(a);
                // A squarish ellipse, the shape of a car seen from above.
                v.Add(new Vector3(MathF.Sign(s) * MathF.Sqrt(MathF.Abs(s)), 0, MathF.Sign(k) * MathF.Sqrt(MathF.Abs(k))) * 0.5f * scale);
                c.Add(new Vector4(0, 0, 0, alpha));
            }
        var t = new List<int>();
        for (int i = 0; i < n; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % n;
            t.AddRange([0, a, b]);
            t.AddRange([a, a + n, b + n, a, b + n, b]);
        }
        var mesh = new Mesh { Name = ObjectName, Vertices = [.. v], Colors = [.. c], Triangles = [.. t] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
