using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kayma.Game.Assets;
using Kayma.Game.Scenes.Maps;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Maps;

/// <summary>The harbour's dressing leaves what a player drives on, hits and respawns at exactly where it was.</summary>
public class HarbourLayoutTests
{
    [Fact]
    public void Every_collider_boundary_and_the_respawn_point_are_where_they_were()
    {
        using var rig = new MapRig("oyunsahnesi1");
        var lines = new List<string>();
        static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.000},{v.Y:0.000},{v.Z:0.000}");
        foreach (var c in rig.Engine.FindComponents<Collider>(includeInactive: true))
        {
            // The cars' own colliders move with them; the map's stay put.
            if (c.SceneObject.Transform.Root.SceneObject.Tag == "araç") continue;
            var t = c.SceneObject.Transform;
            string shape = c switch
            {
                BoxCollider b => "box " + V(b.Size),
                MeshCollider { Mesh: { } m } => $"mesh {m.VertexCount} {V(m.Bounds.Center)} {V(m.Bounds.Size)} {V(m.Vertices.Aggregate(Vector3.Zero, (s, v) => s + v))}",
                _ => c.GetType().Name,
            };
            lines.Add($"{c.SceneObject.Name} {c.SceneObject.Tag} {c.SceneObject.Layer} {c.IsTrigger} {V(t.Position)} {V(t.EulerAngles)} {V(c.Center)} {shape}");
        }
        var respawn = rig.Engine.Find("yenidendoğmakonumu")!.Transform;
        lines.Add($"respawn {V(respawn.Position)} {V(respawn.EulerAngles)}");
        lines.Sort(StringComparer.Ordinal);
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", lines))))[..16];
        // Taken from the harbour as it was before its sea, ship and cranes were dressed, plus the lamp poles' and
        // bollards' own colliders (9 and 28); a change here moves gameplay.
        Assert.Equal((224, "51E2F483C0BDD442"), (lines.Count, hash));
    }

    [Fact]
    public void A_car_cannot_pass_through_the_lamp_poles_or_the_mooring_bollards()
    {
        using var rig = new MapRig("oyunsahnesi1");
        rig.Seconds(0.1f);
        // Knee height along each row: every pole and post stops the ray before the next one.
        foreach (var (name, z, first, step, last) in new[] { ("lamp", 72f, HarbourMap.X0 + 30, 60f, HarbourMap.X1), ("bollard", HarbourMap.Z1 - 2f, HarbourMap.X0 + 15, 18f, HarbourMap.X1 - 10) })
            for (float x = first; x < last; x += step)
            {
                var from = new Vector3(x - step / 2, 0.4f, z);
                Assert.True(Physics.Raycast(from, Vector3.UnitX, step / 2, -1, out var hit), $"{name} at x {x} lets a car through");
                Assert.InRange(hit.Point.X, x - 0.4f, x);
            }
    }

    [Fact]
    public void The_sea_the_ship_and_the_fenders_lie_past_the_boundary_and_nothing_on_them_collides()
    {
        using var rig = new MapRig("oyunsahnesi1");
        foreach (var name in new[] { "deniz", "gemi", "usturmaçalar" })
        {
            var root = rig.Engine.Find(name)!;
            var renderers = root.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
                Assert.True(r.Mesh!.Bounds.Min.Z >= HarbourMap.Z1, $"{r.SceneObject.Name} reaches z {r.Mesh.Bounds.Min.Z} inside the boundary at {HarbourMap.Z1}");
            Assert.Empty(root.GetComponentsInChildren<Collider>());
        }
    }

    [Fact]
    public void The_water_texture_repeats_without_a_seam()
    {
        var t = WaterTexture.Make(64);
        int G(int x, int y) => t.Pixels[((y % t.Height) * t.Width + x % t.Width) * 4];
        // The step across the tile's edge is no bigger than the biggest step between neighbours inside it.
        int inside = 0, across = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                int dx = Math.Abs(G(x + 1, y) - G(x, y)), dy = Math.Abs(G(x, y + 1) - G(x, y));
                if (x == t.Width - 1) across = Math.Max(across, dx); else inside = Math.Max(inside, dx);
                if (y == t.Height - 1) across = Math.Max(across, dy); else inside = Math.Max(inside, dy);
            }
        Assert.True(across <= inside, $"edge step {across}, inside {inside}");
        Assert.True(inside > 10, "the ripples show");
    }
}
