/*
 * Checks how rigid bodies behave on the ground: where each collider shape comes to rest, how a
 * kinematic body pushes a dynamic one, and what is left after a scene is loaded again. Each test
 * builds its own PhysicsScene, runs a fixed number of frames and then reads positions. Make
 * supplies the colliders for the resting test, keyed by the names in Shapes.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Platform.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// The number is the distance from the object's origin to its lowest point: half the capsule's
    /// height of 2, or half a unit box scaled by 2.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "sphere", 0.5f },
        { "capsule", 1f },
        { "hull", 0.5f },
        { "scaled box", 1f },
    };

    /// <summary>
    /// The scaled box takes the default arm as a plain unit cube; the test doubles it through the
    /// transform.
    /// </summary>
    static Collider Make(string kind) => kind switch
    {
        "sphere" => new SphereCollider { Radius = 0.5f },
        "capsule" => new CapsuleCollider { Radius = 0.3f, Height = 2f },
        "hull" => new ConvexHullCollider { Points = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(0, 0.5f, 0)] },
        _ => new BoxCollider { Size = Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_comes_to_rest_at_its_own_height(string kind, float restY)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var o = new SceneObject(s.Engine, kind);
        o.Transform.Position = new Vector3(0, 3, 0);
        if (kind == "scaled box") o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.AddComponent(Make(kind));
        o.AddComponent(new RigidBody { Mass = 10f });
        s.Frames(240);
        Assert.InRange(o.Transform.Position.Y, restY - 0.05f, restY + 0.05f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box(new Vector3(-3, 0.5f, 0), mass: 1f, size: new Vector3(1, 1, 3), name: "pusher");
        var rb = pusher.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        var box = s.Box(new Vector3(0, 0.5f, 0), mass: 5f);
        for (int i = 0; i < 120; i++)
        {
            // The target advances 0.05 per frame, from -3 to 2.95, with one frame run for each
            // target. The leading face ends near 3.45, well past where the box began.
            rb.MovePosition(new Vector3(-3 + i * 0.05f, 0.5f, 0));
            s.Frames(1);
        }
        Assert.True(box.Transform.Position.X > 2f, $"box at {box.Transform.Position.X}");
        Assert.InRange(pusher.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_scene_change_clears_the_world_and_the_next_scene_simulates()
    {
        using var s = new PhysicsScene();
        void Build(SceneBuildContext ctx)
        {
            s.Ground();
            s.Box(new Vector3(0, 2, 0), name: "crate");
        }
        s.Engine.Scenes.Register("a", Build);
        s.Engine.Scenes.LoadNow("a");
        s.Frames(60);
        s.Engine.Scenes.LoadNow("a");
        // The ground has no rigid body, so the crate is the only one. A crate surviving from the
        // first load would make two.
        Assert.Single(s.World.Bodies);
        s.Frames(120);
        Assert.InRange(s.Engine.Find("crate")!.Transform.Position.Y, 0.45f, 0.55f);
    }
}
