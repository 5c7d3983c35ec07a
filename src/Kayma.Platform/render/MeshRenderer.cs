using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Render;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex = -1;
    bool registered;
    // What the sun's shadow pass last saw of this renderer: the map of still casters is kept while none of them changes.
    internal Mesh? ShadowMesh;
    internal int ShadowVersion, ShadowBake, ShadowMovedAt = int.MinValue;
    internal Matrix4x4 ShadowPose;

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    public bool CastShadows { get; set; } = true;
    public bool Visible { get; set; } = true;
    /// <summary>
    /// Opaque meshes are drawn group by group, lowest first, nearest far side first within a group. What stands on
    /// the ground hides it and what lies flat on it covers it, so a map's ground goes last (<see cref="GroundGroup"/>)
    /// and its roads, paint and baked shade just before (<see cref="OverlayGroup"/>): the ground behind a wall or
    /// under a road then fails the depth test there instead of being lit and painted over. Depth decides what
    /// shows either way; the order only saves work.
    /// </summary>
    public int DrawGroup { get; set; }
    public const int OverlayGroup = 1, GroundGroup = 2;

    /// <summary>
    /// Drawn instead of <see cref="Mesh"/> once the nearest point of the mesh's bounds is farther than
    /// <see cref="LodDistance"/> times the quality level's <see cref="QualitySettings.LodScale"/>; null draws nothing there.
    /// </summary>
    public Mesh? LodMesh { get; set; }
    /// <summary>Metres at the lowest quality level; infinite (the default) keeps <see cref="Mesh"/> at every distance.</summary>
    public float LodDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The parts of one thing switch together: a renderer set here shows its far form exactly when that one does
    /// (a car's wheels and cabin go when its body turns into the whole car's far form), whatever its own distance.
    /// </summary>
    public MeshRenderer? LodGroupLead { get; set; }

    /// <summary>The mesh to draw for a view from <paramref name="viewer"/>: the full one, the far one, or none.</summary>
    public Mesh? MeshFor(Vector3 viewer, float lodScale)
    {
        var mesh = Mesh;
        if (LodGroupLead is { } lead && mesh is not null)
            return float.IsPositiveInfinity(lodScale) || ReferenceEquals(lead.MeshFor(viewer, lodScale), lead.Mesh) ? mesh : LodMesh;
        if (mesh is null || float.IsPositiveInfinity(LodDistance) || float.IsPositiveInfinity(lodScale)) return mesh;
        // A cell whose near form is empty is measured by its far form.
        var b = mesh.VertexCount > 0 || LodMesh is null ? mesh.Bounds : LodMesh.Bounds;
        var m = Transform.LocalToWorld;
        var centre = Vector3.Transform(b.Center, m);
        float nearest = Vector3.Distance(centre, viewer) - b.Extents.Length() * MaxScale(m);
        return nearest > LodDistance * lodScale ? LodMesh : mesh;
    }

    /// <summary>The largest scale along the axes of a model matrix: what a bounding sphere's radius grows by.</summary>
    internal static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var world = RenderWorld.Of(SceneObject.Engine);
        if (active) world.Add(this);
        else world.Remove(this);
    }

    protected internal override void OnRemoved() => OnAttachedActiveChanged(false);
}
