using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>
/// The scene's skid marks: a ring of mark points, chained into trails, drawn as one mesh of quads in world
/// coordinates, one quad per ring entry. Darkness rides in the alpha of the vertex colours. Equips the scene's wheel colliders with
/// <see cref="WheelSkidmarks"/> once, after the first frame's updates.
/// </summary>
public sealed partial class Skidmarks : Script
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    int numMarks;
    markSection[] skidmarks = [];
    bool updated;
    public bool skidmake;

    public sealed class markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        public int lastIndex;
        // The absolute index this entry holds, to tell a live chain from one whose point was overwritten.
        internal int index = -1;
    }

    /// <summary>Points added so far; also the absolute index the next point gets.</summary>
    public int MarkCount => numMarks;

    /// <summary>The ring entry that holds the point of that absolute index.</summary>
    public markSection Entry(int absoluteIndex) => skidmarks[absoluteIndex % skidmarks.Length];

    protected override void OnCreate()
    {
        if (maxMarks < 1) maxMarks = 1024;
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < skidmarks.Length; i++) skidmarks[i] = new markSection();
        AllocateRing();
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent(new MeshRenderer());
        renderer.Mesh ??= new Mesh { Name = "skidmarks" };
        renderer.Mesh.Dynamic = true;
        renderer.CastShadows = false;
        AllocateMesh(renderer.Mesh);
    }

    protected override void Start()
    {
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// Adds one mark point; lastIndex is the result for the trail's previous point, or −1 to start a trail.
    /// Returns the new point's absolute index, or −1 for a negative intensity.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (!(intensity >= 0f)) return -1;
        var cur = skidmarks[numMarks % skidmarks.Length];
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;
        cur.index = numMarks;
        bool prevMoved = false;
        if (lastIndex != -1)
        {
            var prev = skidmarks[lastIndex % skidmarks.Length];
            var dir = Vector3.Cross(cur.pos - prev.pos, normal);
            // Two points at one spot have no direction: keep the previous one's rather than a NaN.
            var sideways = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : new Vector3(prev.tangent.X, prev.tangent.Y, prev.tangent.Z);
            var half = sideways * (markWidth * 0.5f);
            cur.posl = cur.pos + half;
            cur.posr = cur.pos - half;
            cur.tangent = new Vector4(sideways, 1f);
            if (prev.lastIndex == -1)
            {
                prev.tangent = cur.tangent;
                prev.posl = prev.pos + half;
                prev.posr = prev.pos - half;
                prevMoved = true;
            }
        }
        updated = true;
        TrackAdded(numMarks, lastIndex, prevMoved);
        return numMarks++;
    }

    protected override void LateUpdate()
    {
        if (!skidmake)
        {
            foreach (var wheel in Engine.FindComponents<WheelCollider>())
                if (wheel.SceneObject.GetComponent<WheelSkidmarks>() is null) wheel.SceneObject.AddComponent(new WheelSkidmarks());
            skidmake = true;
        }
        if (!updated) return;
        updated = false;
        if (GetComponent<MeshRenderer>()?.Mesh is { } mesh) Rebuild(mesh);
    }
}
