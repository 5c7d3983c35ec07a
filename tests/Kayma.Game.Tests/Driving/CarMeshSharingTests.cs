/*
 * Builds cars with CarTemplates and compares mesh references and contents to check what cars of
 * one model share within an engine, what stays with one car, and when the simpler far form is
 * drawn. Same and NotSame tell whether two renderers hold one Mesh object, while Equal compares
 * vertices and triangles. Cars are built inside a Load callback and examined after it. The second
 * test needs two engines, because meshes made ahead go to just one of them.
 */
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Effects;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Driving;

public class CarMeshSharingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own game, and Dispose ends
    /// it.
    /// </summary>
    readonly GameFixture game = new();

    static MeshRenderer Part(SceneObject car, string name) =>
        car.Transform.Children.Single(c => c.Name == name).SceneObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Cars_of_one_model_share_their_meshes_but_a_dent_and_a_colour_stay_with_one_car()
    {
        SceneObject a = null!, b = null!, rally = null!;
        game.Load("cars", ctx =>
        {
            a = CarTemplates.Build(ctx.Engine, 0);
            b = CarTemplates.Build(ctx.Engine, 0);
            rally = CarTemplates.Build(ctx.Engine, 2);
            b.Transform.Position = new Vector3(10, 0, 0);
            rally.Transform.Position = new Vector3(-10, 0, 0);
        });
        game.Frames();
        var shared = Part(a, "body").Mesh!;
        foreach (var part in new[] { "body", "cabin", "trim", "şerit", "glass", "frontLeft", "backRight", "steeringWheel", "lamps", "taillights", "lightBarRed" })
            Assert.Same(Part(a, part).Mesh, Part(b, part).Mesh);
        Assert.NotSame(shared, Part(rally, "body").Mesh);
        Assert.NotSame(Part(a, "body").Material, Part(b, "body").Material);

        var paintOfB = Part(b, "body").Material.Color;
        // Copies are needed: if a dent wrote into the shared arrays, comparing those arrays with
        // themselves would still pass.
        var built = shared.Vertices.ToArray();
        var colours = shared.Colors.ToArray();
        var damage = a.GetComponent<VehicleDamage>()!;
        // Five hits along one side of the car, at z 1.5, 0.9, 0.3, -0.3 and -0.9.
        for (int i = 0; i < 5; i++) damage.OnMeshForce(a.Transform.Position + new Vector3(0.9f, 0.1f, 1.5f - i * 0.6f), 1f);
        Part(a, "body").Material.Color = new Vector4(1, 0, 0, 1);

        // The first car now has a body mesh of its own, while the second still holds the shared
        // one, unchanged.
        Assert.NotSame(shared, Part(a, "body").Mesh);
        Assert.Same(shared, Part(b, "body").Mesh);
        Assert.Equal(built, shared.Vertices);
        Assert.Equal(colours, shared.Colors);
        Assert.Equal(paintOfB, Part(b, "body").Material.Color);
    }

    [Fact]
    public void Meshes_made_ahead_go_to_one_engine_as_that_model_after_another_model_came_first()
    {
        using var other = new GameFixture();
        string[] parts = ["body", "cabin", "trim", "şerit", "glass", "frontRight", "frontLeft", "backLeft", "steeringWheel", "lamps", "taillights"];
        // Must come before any car is built, so that the meshes are waiting when the first engine
        // asks for this model.
        Assets.CarModels.MakeAhead(2);
        SceneObject placeholder = null!, taker = null!, second = null!, fresh = null!, freshOld = null!;
        game.Load("cars", ctx =>
        {
            // A map's placeholder of another model first: the rally car's meshes still wait for it.
            placeholder = CarTemplates.Build(ctx.Engine, 1);
            taker = CarTemplates.Build(ctx.Engine, 2);
            second = CarTemplates.Build(ctx.Engine, 2);
        });
        other.Load("cars", ctx =>
        {
            fresh = CarTemplates.Build(ctx.Engine, 2);
            freshOld = CarTemplates.Build(ctx.Engine, 1);
        });
        // The placeholder must have its own model's shape, not the waiting meshes; the other
        // engine's car of that model is the measure.
        Assert.Equal(Part(freshOld, "body").Mesh!.Vertices, Part(placeholder, "body").Mesh!.Vertices);
        foreach (var part in parts)
        {
            // Equal contents in different objects: the second engine built its own meshes, and
            // those made ahead match a normal build.
            Mesh made = Part(taker, part).Mesh!, own = Part(fresh, part).Mesh!;
            Assert.Same(made, Part(second, part).Mesh);
            Assert.NotSame(made, own);
            Assert.Equal(own.Vertices, made.Vertices);
            Assert.Equal(own.Triangles, made.Triangles);
        }
    }

    [Fact]
    public void A_far_car_is_one_form_and_its_parts_switch_together_from_every_side()
    {
        SceneObject car = null!;
        game.Load("car", ctx => car = CarTemplates.Build(ctx.Engine, 0));
        game.Frames();
        var body = Part(car, "body");
        var followers = new[] { "cabin", "frontRight", "frontLeft", "backRight", "backLeft", "steeringWheel", "trim", "şerit", "glass", "taillights" }.Select(n => Part(car, n)).ToArray();
        var always = new[] { "lamps", "lightBarRed", "lightBarBlue" }.Select(n => Part(car, n)).ToArray();

        int far = 0, near = 0;
        for (int side = 0; side < 16; side++)
        {
            // Sixteen directions 22.5° apart, seen from slightly above. The car stands at the
            // origin, so this vector times the distance is the viewer's place.
            var dir = new Vector3(MathF.Cos(side * MathF.PI / 8), 0.15f, MathF.Sin(side * MathF.PI / 8));
            for (float d = 5f; d < 60f; d += 0.25f)
            {
                var viewer = dir * d;
                bool isFar = !ReferenceEquals(body.MeshFor(viewer, 1f), body.Mesh);
                // Far away the body must still draw something, since the followers then return
                // null and leave the whole shape to it.
                if (isFar) { far++; Assert.NotNull(body.MeshFor(viewer, 1f)); } else near++;
                foreach (var f in followers)
                    Assert.True(ReferenceEquals(f.MeshFor(viewer, 1f), isFar ? null : f.Mesh), $"{f.SceneObject.Name} at {d} m on side {side}: out of step with the body");
                foreach (var r in always) Assert.Same(r.Mesh, r.MeshFor(viewer, 1f));
                // The highest quality keeps every part as built at any distance.
                Assert.Same(followers[1].Mesh, followers[1].MeshFor(viewer, float.PositiveInfinity));
                Assert.Same(body.Mesh, body.MeshFor(viewer, float.PositiveInfinity));
            }
        }
        // Were the switch never crossed, the checks in the loop would pass without testing it.
        Assert.True(far > 0 && near > 0, $"{far} far and {near} near views");
    }

    public void Dispose() => game.Dispose();
}
