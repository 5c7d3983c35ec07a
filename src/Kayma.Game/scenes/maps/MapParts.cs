using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Scenes.Maps;

/// <summary>Turns collected map meshes into scene objects: drivable ground with its tag, scenery, glow, water.</summary>
static class MapParts
{
    static Texture? lot, road, dirt, grass, concrete;
    public static Texture LotTexture => lot ??= ProceduralTextures.Asphalt(256, 11, lines: false);
    public static Texture RoadTexture => road ??= ProceduralTextures.Asphalt(256, 7, lines: true);
    public static Texture DirtTexture => dirt ??= ProceduralTextures.Noise(128, 6f, new Vector4(0.42f, 0.31f, 0.2f, 1), new Vector4(0.6f, 0.47f, 0.32f, 1), 5);
    public static Texture GrassTexture => grass ??= ProceduralTextures.Noise(128, 5f, new Vector4(0.8f, 0.85f, 0.8f, 1), new Vector4(1f, 1f, 1f, 1), 9);
    public static Texture ConcreteTexture => concrete ??= ProceduralTextures.Noise(128, 10f, new Vector4(0.82f, 0.82f, 0.8f, 1), new Vector4(1f, 1f, 0.98f, 1), 3);

    /// <summary>
    /// Drivable ground: drawn with a texture, after what stands on it (or, a road on the land, with what lies on
    /// it), and collided as a triangle mesh carrying the ground type's tag.
    /// </summary>
    public static SceneObject Ground(Kayma.Platform.Engine.Engine engine, string name, MapMesh mesh, string tag, Texture texture, float smoothness = 0.15f, bool overlay = false,
        IReadOnlyList<(Vector3 At, float Range)>? lamps = null)
    {
        var m = mesh.ToMesh(name);
        var o = new SceneObject(engine, name) { Tag = tag };
        // Collided whole; drawn in cells, so only the ground in view is drawn.
        Draw(engine, o, mesh, new Material { Name = name, Texture = texture, Smoothness = smoothness }, false,
            overlay ? MeshRenderer.OverlayGroup : MeshRenderer.GroundGroup, lamps);
        o.AddComponent(new MeshCollider { Mesh = m });
        return o;
    }

    /// <summary>Scenery drawn in one call (an overlay lies flat on the ground); colliders are added separately as boxes.</summary>
    public static SceneObject Visual(Kayma.Platform.Engine.Engine engine, string name, MapMesh mesh, ShaderKind shader = ShaderKind.Lit,
        Texture? texture = null, bool shadows = true, float smoothness = 0.2f, Vector4? emission = null, bool overlay = false,
        IReadOnlyList<(Vector3 At, float Range)>? lamps = null)
    {
        var o = new SceneObject(engine, name);
        Draw(engine, o, mesh, new Material { Name = name, Shader = shader, Texture = texture, Smoothness = smoothness, Emission = emission ?? Vector4.Zero }, shadows,
            overlay ? MeshRenderer.OverlayGroup : 0, lamps);
        return o;
    }

    /// <summary>
    /// Scenery with a far form: in cells, each drawn in full up to <paramref name="lodDistance"/> metres (at the
    /// lowest quality; higher levels reach further) and as its far form beyond. A software rasterizer pays for
    /// every vertex, and a container's ribs or a tree's tiers are a few pixels from a hundred metres off.
    /// </summary>
    public static SceneObject Detailed(Kayma.Platform.Engine.Engine engine, string name, MapMesh near, MapMesh far, float lodDistance,
        ShaderKind shader = ShaderKind.Lit, Texture? texture = null, bool shadows = true, float smoothness = 0.2f, float cell = 50f)
    {
        var o = new SceneObject(engine, name);
        var material = new Material { Name = name, Shader = shader, Texture = texture, Smoothness = smoothness };
        foreach (var (n, f) in MapMesh.ToLodChunks(name, near, far, cell))
            new SceneObject(engine, n.Name, o.Transform).AddComponent(new MeshRenderer
            {
                Mesh = n, LodMesh = f, LodDistance = lodDistance, Material = material, CastShadows = shadows,
            });
        return o;
    }

    /// <summary>
    /// A small mesh on the object itself; a large one in cells on children that share one material. Given the
    /// map's <paramref name="lamps"/>, any mesh is cut finer where they reach (see <see cref="MapMesh.ToLampChunks"/>),
    /// where one piece would run every lamp in view over all its pixels.
    /// </summary>
    static void Draw(Kayma.Platform.Engine.Engine engine, SceneObject o, MapMesh mesh, Material material, bool shadows, int group,
        IReadOnlyList<(Vector3 At, float Range)>? lamps = null)
    {
        var parts = lamps is null ? mesh.ToChunks(o.Name) : mesh.ToLampChunks(o.Name, 2f * LampSquare, LampSquare, lamps);
        if (parts.Count == 1)
        {
            o.AddComponent(new MeshRenderer { Mesh = parts[0], Material = material, CastShadows = shadows, DrawGroup = group });
            return;
        }
        foreach (var part in parts)
            new SceneObject(engine, part.Name, o.Transform).AddComponent(new MeshRenderer { Mesh = part, Material = material, CastShadows = shadows, DrawGroup = group });
    }

    /// <summary>A solid box obstacle (static), on the layer that blocks the chase view.</summary>
    public static void Solid(Kayma.Platform.Engine.Engine engine, Transform parent, Vector3 baseCenter, Vector3 size, float yaw = 0f, string tag = CarTemplates.StreetTag)
    {
        var o = new SceneObject(engine, "engel", parent) { Layer = MapLayers.Scenery, Tag = tag };
        o.Transform.Position = baseCenter + new Vector3(0, size.Y / 2f, 0);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent(new BoxCollider { Size = size });
    }

    // The squares a lamp's light reaches are cut to: a pool of light is about this wide.
    const float LampSquare = 60f;

    /// <summary>The point lights built so far (the lamps), where they stand and how far they reach.</summary>
    public static List<(Vector3 At, float Range)> Lamps(Kayma.Platform.Engine.Engine engine) =>
        [.. engine.FindComponents<Light>().Where(l => l.Type == LightType.Point).Select(l => (l.Transform.Position, l.Range))];

    /// <summary>A street lamp: pole into the scenery mesh, head into the glow mesh, and optionally a real point light.</summary>
    public static void Lamp(Kayma.Platform.Engine.Engine engine, MapMesh scenery, MapMesh glow, Transform parent, Vector3 at, float yaw, bool light, Vector4 lightColor)
    {
        var pole = new Vector4(0.25f, 0.26f, 0.28f, 1);
        scenery.Box(at, new Vector3(0.25f, 7f, 0.25f), pole, yaw);
        // A pole a car passes through reads as broken scenery.
        Solid(engine, parent, at, new Vector3(0.25f, 7f, 0.25f), yaw);
        var arm = at + Vector3.Transform(new Vector3(0, 0, 1.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        scenery.Box(at + new Vector3(0, 6.8f, 0) + (arm - at) * 0.5f, new Vector3(0.15f, 0.15f, 2.4f), pole, yaw);
        glow.Box(arm + new Vector3(0, 6.55f, 0), new Vector3(0.6f, 0.25f, 0.9f), lightColor, yaw, foot: 1f);
        if (!light) return;
        var o = new SceneObject(engine, "sokak lambası", parent);
        o.Transform.Position = arm + new Vector3(0, 6f, 0);
        o.AddComponent(new Light { Type = LightType.Point, Color = lightColor, Intensity = 2.2f, Range = 22f, Shadows = false });
    }

    /// <summary>
    /// Slow variation over the ground, 0..1: a few crossed waves, so asphalt, grass and dirt show patches tens
    /// of metres across that the small texture's repeat cannot.
    /// </summary>
    public static float Patches(float x, float z, float seed = 0f) =>
        Math.Clamp(0.5f + 0.22f * MathF.Sin(x * 0.043f + seed) * MathF.Cos(z * 0.037f - seed * 0.7f)
            + 0.18f * MathF.Sin((x + z) * 0.021f + seed * 1.3f) + 0.1f * MathF.Sin(x * 0.11f - z * 0.09f + seed), 0f, 1f);

    /// <summary>A colour darkened (or brightened) by k, alpha kept.</summary>
    public static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    public static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
}
