using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Game.Effects;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Driving;

/// <summary>
/// The car models seen from outside, standing on their wheels on the test ground: rays cast at the car from every
/// side show what a camera would see first there.
/// </summary>
public class CarModelShapeTests
{
    readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, string Part);

    // Every drawn triangle of the car in the car's own frame, with its part's name.
    static List<Face> Faces(SceneObject car)
    {
        var faces = new List<Face>();
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
            if (r.SceneObject.Name != ContactShadow.ObjectName && r.Mesh is { } m)
                faces.AddRange(Faces(m, r.Transform.LocalToWorld * car.Transform.WorldToLocal, r.SceneObject.Name));
        return faces;
    }

    static IEnumerable<Face> Faces(Mesh m, Matrix4x4 toCar, string part)
    {
        for (int t = 0; t + 2 < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            var n = Vector3.Normalize(Vector3.TransformNormal(m.Normals[a], toCar));
            yield return new Face(Vector3.Transform(m.Vertices[a], toCar), Vector3.Transform(m.Vertices[b], toCar), Vector3.Transform(m.Vertices[c], toCar), n, part);
        }
    }

    // The nearest face a ray meets, by the two-sided ray-triangle test.
    static Face? FirstHit(List<Face> faces, Vector3 from, Vector3 dir)
    {
        Face? best = null;
        float bestT = float.MaxValue;
        foreach (var f in faces)
        {
            var e1 = f.B - f.A;
            var e2 = f.C - f.A;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = from - f.A;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 1e-4f && t < bestT) { bestT = t; best = f; }
        }
        return best;
    }

    static SceneObject Standing(DrivingGround g, int index)
    {
        var car = g.Car(index);
        g.Run(1.5f);
        return car.SceneObject;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void From_every_side_the_first_face_a_ray_meets_faces_it_and_is_lit_from_its_front(int index)
    {
        using var g = new DrivingGround();
        var car = Standing(g, index);
        var shape = CarModels.Shapes[index];
        FacesTheViewer(Faces(car), shape, index, "near");
        // The far form alone, as it draws past its distance.
        var body = car.Transform.Find("body")!.SceneObject.GetComponent<MeshRenderer>()!;
        FacesTheViewer([.. Faces(body.LodMesh!, body.Transform.LocalToWorld * car.Transform.WorldToLocal, "far")], shape, index, "far");
    }

    static void FacesTheViewer(List<Face> faces, CarShape shape, int index, string form)
    {
        var rng = new Random(index + 1);
        int hits = 0;
        const int Rays = 700;
        for (int i = 0; i < Rays; i++)
        {
            // Directions spread over the sphere, aimed at points inside the car's box.
            float y = 1f - 2f * (i + 0.5f) / Rays, ring = MathF.Sqrt(1f - y * y), a = i * 2.39996f;
            var towards = -new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
            var target = new Vector3((rng.NextSingle() - 0.5f) * shape.Width, rng.NextSingle() * 1.3f - 0.8f, (rng.NextSingle() - 0.5f) * shape.Length);
            var from = target - towards * 10f;
            // A camera stands above the ground.
            if (from.Y < -0.5f) continue;
            if (FirstHit(faces, from, towards) is not { } f) continue;
            hits++;
            var wound = Vector3.Cross(f.B - f.A, f.C - f.A);
            Assert.True(Vector3.Dot(wound, towards) < 0f, $"car {index} ({form}): a back face of '{f.Part}' is the first seen from {-towards} at {target}");
            Assert.True(Vector3.Dot(f.Normal, towards) < 0f, $"car {index} ({form}): '{f.Part}' is lit from behind seen from {-towards}");
        }
        Assert.True(hits > Rays / 4, $"car {index} ({form}): {hits} of {Rays} rays met the car");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_wheel_shows_in_its_arch_under_the_fender_and_the_glass_shows_on_every_side(int index)
    {
        using var g = new DrivingGround();
        var car = Standing(g, index);
        var faces = Faces(car);
        var shape = CarModels.Shapes[index];
        foreach (var name in new[] { "frontRight", "frontLeft", "backRight", "backLeft" })
        {
            var wheel = car.Transform.Find(name)!;
            var centre = car.Transform.InverseTransformPoint(wheel.Position);
            var outward = new Vector3(MathF.Sign(centre.X), 0, 0);
            // Straight in from the side: the rim and tyre all round, the body just above the tread.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                var onWheel = centre + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * shape.WheelRadius * 0.85f;
                Assert.Equal(name, FirstHit(faces, onWheel + outward * 5f, -outward)?.Part);
            }
            var fender = centre + new Vector3(0, shape.WheelRadius + 0.08f, 0);
            Assert.True("body" == FirstHit(faces, fender + outward * 5f, -outward)?.Part, $"{name} at {centre}: its fender");
        }
        // The windscreen from ahead, the rear window from behind, a side window from either side.
        float top = -0.45f + shape.BodyHeight, mid = top + shape.CabinHeight * 0.5f;
        Assert.Equal("glass", FirstHit(faces, new Vector3(0.2f, mid, 10f), -Vector3.UnitZ)?.Part);
        Assert.Equal("glass", FirstHit(faces, new Vector3(0.2f, mid, -10f), Vector3.UnitZ)?.Part);
        foreach (var side in new[] { -1f, 1f })
            Assert.Equal("glass", FirstHit(faces, new Vector3(side * 10f, top + shape.CabinHeight * 0.45f, shape.CabinShift - shape.CabinLength * 0.15f), new Vector3(-side, 0, 0))?.Part);
        // Over the middle of the windscreen and of the rear window, seen from ahead (behind) and either corner, the
        // glass is what shows: nowhere does the cabin under it come through.
        float front = shape.CabinShift + shape.CabinLength / 2f, back = shape.CabinShift - shape.CabinLength / 2f;
        // (The hatch's rear window runs down onto the falling tail; its foot is the model's own business.)
        var screens = shape.Hatch ? new[] { (front, -shape.Rake, -1f) } : new[] { (front, -shape.Rake, -1f), (back, shape.RearRake, 1f) };
        foreach (var (foot, run, ahead) in screens)
            foreach (var dir in new[] { new Vector3(0, -0.3f, ahead), new Vector3(0.5f, -0.45f, ahead), new Vector3(-0.5f, -0.45f, ahead) })
                for (float x = -0.45f; x <= 0.45f; x += 0.01f)
                    for (float f = 0.25f; f <= 0.75f; f += 0.02f)
                    {
                        // A point on the cabin's face under the pane, a fraction f up from its foot.
                        var onScreen = new Vector3(x, top + shape.CabinHeight * f, foot + run * f);
                        var d = Vector3.Normalize(dir);
                        Assert.Equal("glass", FirstHit(faces, onScreen - d * 5f, d)?.Part);
                    }
        // Whatever the screen's rake, the steering wheel stays behind it: seen from ahead and above, nothing of it shows.
        for (float x = -0.7f; x <= 0.7f; x += 0.05f)
            for (float y = top; y <= top + shape.CabinHeight * 1.1f; y += 0.03f)
                foreach (var dir in new[] { -Vector3.UnitZ, Vector3.Normalize(new Vector3(0, -0.5f, -1f)), Vector3.Normalize(new Vector3(0.6f, -0.4f, -1f)), Vector3.Normalize(new Vector3(-0.6f, -0.4f, -1f)) })
                    Assert.NotEqual("steeringWheel", FirstHit(faces, new Vector3(x, y, 0) - dir * 10f, dir)?.Part);
    }

    [Fact]
    public void Glass_takes_more_of_the_skys_light_than_the_paint_and_is_lighter_where_it_looks_up()
    {
        using var g = new DrivingGround();
        var car = Standing(g, 0);
        MeshRenderer Part(string name) => car.Transform.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;
        var glass = Part("glass");
        Assert.True(glass.Material.Rim > Part("body").Material.Rim);
        var m = glass.Mesh!;
        var up = Enumerable.Range(0, m.VertexCount).Where(i => m.Normals[i].Y > 0.5f).Select(i => m.Colors[i].X).ToList();
        var side = Enumerable.Range(0, m.VertexCount).Where(i => MathF.Abs(m.Normals[i].Y) < 0.4f).Select(i => m.Colors[i].X).ToList();
        Assert.NotEmpty(up);
        Assert.NotEmpty(side);
        Assert.True(up.Average() > side.Average(), $"screens {up.Average()}, side windows {side.Average()}");
        // A tint, never a light: the sun and the rim add the rest.
        Assert.All(m.Colors, c => Assert.True(c.X < 0.5f && c.Z >= c.X));
    }
}
