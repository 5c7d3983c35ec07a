/*
 * Sets up a headless engine with a physics world attached, so that tests can place bodies and
 * advance time by hand. The constructor builds the world from the engine and then hands it back to
 * the engine; the helpers add their objects to that same engine. Steps moves the physics world
 * alone, while Frames runs whole engine frames. ContactRecorder is a script for tests that need
 * the order of contact callbacks: it turns them into lines of text.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Physics;

/// <summary>A headless engine with a physics world and helpers to build small fixtures.</summary>
sealed class PhysicsScene : IDisposable
{
    public readonly Kayma.Platform.Engine.Engine Engine = new(new EngineOptions { Headless = true, Seed = 1 });
    public readonly PhysicsWorld World;
    // An error line fails the test.
    readonly LogWatch log = new();

    public PhysicsScene()
    {
        World = new PhysicsWorld(Engine);
        Engine.Physics = World;
    }

    /// <summary>
    /// The y given is the height of the top surface: the slab is 1 thick and centred half a unit
    /// lower, so y = 0 fills -1 to 0.
    /// </summary>
    public SceneObject Ground(float y = 0f, string tag = "street")
    {
        var g = new SceneObject(Engine, "ground") { Tag = tag };
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        return g;
    }

    /// <summary>A 20 × 20 m quad at y = 1 wound clockwise from above (the game's winding), as a mesh collider.</summary>
    public Mesh MeshFloor()
    {
        var mesh = new Mesh
        {
            Vertices = [new(-10, 1, -10), new(-10, 1, 10), new(10, 1, 10), new(10, 1, -10)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateNormals();
        new SceneObject(Engine, "floor").AddComponent(new MeshCollider { Mesh = mesh });
        return mesh;
    }

    /// <summary>
    /// A null size means a unit cube, which rests on the default ground with its centre at y = 0.5.
    /// </summary>
    public SceneObject Box(Vector3 position, float mass = 1f, Vector3? size = null, string name = "box")
    {
        var o = new SceneObject(Engine, name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        o.AddComponent(new RigidBody { Mass = mass });
        return o;
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Step(GameTime.FixedStep);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public void Dispose()
    {
        // The log watch goes last, and goes even if the engine's disposal throws, so it is still
        // there while the engine shuts down.
        try { Engine.Dispose(); }
        finally { log.Dispose(); }
    }
}

/// <summary>Writes contact notifications into a journal.</summary>
sealed class ContactRecorder : Script
{
    public readonly List<string> Journal = [];
    public Collision? Last;
    public Vector3 BeginVelocity;
    protected internal override void OnCollisionBegin(Collision c) { Journal.Add("begin " + c.Collider.Name); Last = c; BeginVelocity = c.RelativeVelocity; }
    /// <summary>
    /// Repeated stays with one collider collapse into a single line, so a long contact reads begin,
    /// stay, end whatever the number of steps. Two colliders reported in turn still add a line each
    /// time.
    /// </summary>
    protected internal override void OnCollisionStay(Collision c) { if (Journal.Count == 0 || Journal[^1] != "stay " + c.Collider.Name) Journal.Add("stay " + c.Collider.Name); }
    protected internal override void OnCollisionEnd(Collision c) => Journal.Add("end " + c.Collider.Name);
    protected internal override void OnTriggerBegin(Collider c) => Journal.Add("trigger begin " + c.Name);
    protected internal override void OnTriggerStay(Collider c) { if (Journal.Count == 0 || Journal[^1] != "trigger stay " + c.Name) Journal.Add("trigger stay " + c.Name); }
    protected internal override void OnTriggerEnd(Collider c) => Journal.Add("trigger end " + c.Name);
}
