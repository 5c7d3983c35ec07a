using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Effects;

/// <summary>
/// A wet patch of a map: puddles whose reflective material mirrors the scene. On the patch object beside its
/// renderer; it puts a <see cref="düzlemselyansıma"/> on the main camera (as soon as there is one) with this
/// object as the mirror plane. Keep a map's puddles in one patch: every patch renders the scene once more.
/// </summary>
public sealed class WetPatch : Script
{
    /// <summary>How strongly the puddles mirror, 0..1; kept on the material, so other reflections may differ.</summary>
    public float strength = 0.7f;
    düzlemselyansıma? reflection;

    public düzlemselyansıma? Reflection => reflection;

    protected override void Start() => Attach();

    protected override void LateUpdate()
    {
        if (reflection is null || !reflection.IsAlive) Attach();
    }

    void Attach()
    {
        var main = Camera.Main;
        var material = GetComponent<MeshRenderer>()?.Material;
        if (main is null || material is null) return;
        material.SetFloat(düzlemselyansıma.FactorProperty, strength);
        reflection = main.SceneObject.AddComponent(new düzlemselyansıma { yansıtmadüzlemi = SceneObject, zeminmateryali = material, yansımaayarı = strength });
    }

    /// <summary>
    /// A patch of irregular puddles around a ground point (y is the ground's height), inside a rectangle of the
    /// given size; the same seed gives the same puddles.
    /// </summary>
    public static WetPatch Build(Kayma.Platform.Engine.Engine engine, string name, Vector3 ground, Vector2 size, int puddles = 5, int seed = 1)
    {
        var o = new SceneObject(engine, name);
        o.Transform.Position = ground + new Vector3(0, 0.012f, 0);
        var rng = new Random(seed);
        var combiner = new MeshCombiner();
        for (int i = 0; i < puddles; i++)
        {
            float r = MathF.Min(size.X, size.Y) * (0.15f + 0.2f * rng.NextSingle());
            var at = new Vector3((rng.NextSingle() - 0.5f) * (size.X - 2f * r), 0, (rng.NextSingle() - 0.5f) * (size.Y - 2f * r));
            combiner.Add(Puddle(r, rng), Matrix4x4.CreateTranslation(at));
        }
        o.AddComponent(new MeshRenderer
        {
            Mesh = combiner.ToMesh(name),
            Material = new Material { Name = name, Shader = ShaderKind.Reflective, Color = new Vector4(0.17f, 0.175f, 0.19f, 1f), Smoothness = 0.95f },
            CastShadows = false,
            DrawGroup = MeshRenderer.OverlayGroup,
        });
        return o.AddComponent(new WetPatch());
    }

    /// <summary>A flat blob: a fan whose rim wanders between 70 % and 100 % of the radius.</summary>
    static Mesh Puddle(float radius, Random rng)
    {
        const int rim = 28;
        var v = new Vector3[rim + 1];
        var tris = new int[rim * 3];
        float p1 = rng.NextSingle() * MathF.Tau, p2 = rng.NextSingle() * MathF.Tau;
        for (int i = 0; i < rim; i++)
        {
            float a = i * MathF.Tau / rim;
            float k = 0.85f + 0.1f * MathF.Sin(a * 2f + p1) + 0.05f * MathF.Sin(a * 5f + p2);
            v[i + 1] = new Vector3(MathF.Sin(a) * radius * k, 0, MathF.Cos(a) * radius * k * 0.7f);
            // Clockwise seen from above in the game's frame: centre, this rim point, the next.
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = (i + 1) % rim + 1;
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, v.Length).ToArray();
        var mesh = new Mesh { Vertices = v, Normals = normals, Triangles = tris, Colors = Enumerable.Repeat(Vector4.One, v.Length).ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
