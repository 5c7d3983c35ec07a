/*
 * Builds the four-wheeled cart that the wheel tests drive, brake and steer. The body and its box
 * go on the root object, and each wheel sits on a child object, so it moves with the cart. The
 * caller gets the root and the wheels, and supplies the ground itself.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Platform.Tests.Physics;

/// <summary>The wheel tests' cart.</summary>
static class TestCart
{
    /// <summary>A 1.8 × 4 m box on four wheels 1.2 m above the origin, its centre of mass low.</summary>
    public static (SceneObject car, WheelCollider[] wheels) Build(PhysicsScene s, float mass = 1000f)
    {
        var car = new SceneObject(s.Engine, "cart");
        car.Transform.Position = new Vector3(0, 1.2f, 0);
        var rb = car.AddComponent(new RigidBody { Mass = mass });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.4f, 4f) });
        var wheels = new WheelCollider[4];
        int i = 0;
        // The order matters to callers: wheels 0 and 1 are the pair at positive z, which the tests
        // steer, and 2 and 3 the pair behind.
        foreach (var (x, z) in new[] { (0.8f, 1.4f), (-0.8f, 1.4f), (0.8f, -1.4f), (-0.8f, -1.4f) })
        {
            var w = new SceneObject(s.Engine, $"w{i}", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            wheels[i++] = w.AddComponent(new WheelCollider
            {
                Radius = 0.4f, Mass = 20f, SuspensionDistance = 0.3f,
                SuspensionSpring = new SuspensionSpring { Spring = 30000f, Damper = 3000f },
            });
        }
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        return (car, wheels);
    }
}
