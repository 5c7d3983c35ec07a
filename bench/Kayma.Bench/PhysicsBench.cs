/*
 * Measures what the game's driving layer adds to a physics step, by timing cars and plain boxes
 * over the same generated terrain. Run builds the mesh once and hands it to Cars and Bare, which
 * each warm up for 500 steps and return 3000 step times in microseconds. In Cars the times come
 * from StepTimer, a script living inside the engine; in Bare a stopwatch surrounds the world step
 * directly. Headless is separate: it times whole frames on another scene and returns simulated
 * seconds per real second.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Bench;

/// <summary>
/// "physics": the fixed step (car scripts + wheels + world) with 1 and 16 cars on a map-sized triangle mesh,
/// beside a bare Jitter2 world stepping 16 boxes on the same mesh; allocation per step; headless speed of one car.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// 120 cells of 8 m make a 960 m square with 121 × 121 vertices and 28800 triangles.
    /// </summary>
    const int Grid = 120;
    const float Cell = 8f;

    public static void Run()
    {
        // Initialise
        var (verts, tris) = Terrain();
        Console.WriteLine($"terrain: {tris.Length / 3} triangles over {Grid * Cell:0} m × {Grid * Cell:0} m");

        // Update and measure
        var one = Cars(1, verts, tris, out var alloc1);
        var sixteen = Cars(16, verts, tris, out var alloc16);
        var bare = Bare(16, verts, tris);
        Print("1 car, our fixed step", one);
        Print("16 cars, our fixed step", sixteen);
        Print("16 boxes, bare Jitter2", bare);
        // Both series have 16 bodies on the same layout and mesh, so the ratio shows the cost of
        // scripts and wheels over the bare engine.
        Console.WriteLine($"ratio 16 cars / bare: median {Median(sixteen) / Median(bare):0.00}×, p99 {P99(sixteen) / P99(bare):0.00}×");
        Console.WriteLine($"allocated per step after warm-up: 1 car {alloc1:0.0} B, 16 cars {alloc16:0.0} B");
        Console.WriteLine($"headless speed, one car on the test ground: {Headless():0}× real time");
    }

    /// <summary>
    /// Builds a gently waving grid centred on the origin, x and z from -480 to 480 m and heights
    /// within 0.6 m of zero.
    /// </summary>
    static (Vector3[] verts, int[] tris) Terrain()
    {
        var verts = new Vector3[(Grid + 1) * (Grid + 1)];
        for (int z = 0; z <= Grid; z++)
            for (int x = 0; x <= Grid; x++)
            {
                float wx = (x - Grid / 2) * Cell, wz = (z - Grid / 2) * Cell;
                verts[z * (Grid + 1) + x] = new Vector3(wx, 0.6f * MathF.Sin(wx * 0.02f) * MathF.Cos(wz * 0.015f), wz);
            }
        var tris = new List<int>();
        for (int z = 0; z < Grid; z++)
            for (int x = 0; x < Grid; x++)
            {
                // Uses the same row-by-row index as the vertex loop: a is this corner and b the
                // one a row further in z. The first cell has a = 0 and b = 121, giving triangles
                // 0, 121, 122 and 0, 122, 1.
                int a = z * (Grid + 1) + x, b = a + Grid + 1;
                // Clockwise seen from above in the game's frame: the front faces up.
                tris.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        return (verts, [.. tris]);
    }

    static List<double> Cars(int count, Vector3[] verts, int[] tris, out double allocPerStep)
    {
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = false, Seed = 1 });
        engine.Physics = new PhysicsWorld(engine);
        CarTemplates.Register(engine);
        // First script of the frame: its fixed step starts the clock, its update (right after the physics) stops it.
        var timer = new SceneObject(engine, "timer").AddComponent(new StepTimer());
        var ground = new SceneObject(engine, "terrain") { Tag = CarTemplates.StreetTag };
        var mesh = new Mesh { Vertices = verts, Triangles = tris };
        ground.AddComponent(new MeshCollider { Mesh = mesh });
        var cars = new List<VehicleControl>();
        for (int i = 0; i < count; i++)
        {
            // Cycles through the first three templates and places cars four to a row, above the
            // highest ground. Car 5 takes template 2 and lands at x = -6, z = -6.
            var o = engine.Instantiate(CarTemplates.SinglePlayer[i % 3], new Vector3((i % 4) * 12f - 18f, 2f, (i / 4) * 14f - 20f), Quaternion.Identity)!;
            var vc = o.GetComponent<VehicleControl>()!;
            vc.doğmaesnasındaseslerikapat = true;
            cars.Add(vc);
        }
        void Drive(int step)
        {
            // Inputs depend on the step number alone, so each run drives the same pattern: steady
            // throttle, a weaving steer, and the brake held for steps 341 to 399 of every 400.
            float t = step * 0.02f;
            foreach (var c in cars)
            {
                c.accelFwd = 0.7f;
                c.steerAmount = MathF.Sin(t * 0.7f);
                c.brake = step % 400 > 340;
            }
        }
        // Warm-up: tyre smoke exists once every wheel has touched the ground.
        for (int s = 0; s < 500; s++) { Drive(s); engine.RunFrame(GameTime.FixedStep); }
        // Room for all 3000 samples is reserved before the byte counter is read, so the list does
        // not grow inside the measured span.
        var times = new List<double>(3000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Continues the warm-up's step numbers, so the steering and braking pattern runs on
        // without a jump.
        for (int s = 500; s < 3500; s++)
        {
            Drive(s);
            engine.RunFrame(GameTime.FixedStep);
            times.Add(timer.Last);
        }
        // Covers this thread over the whole frame, not just the part StepTimer times.
        allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 3000.0;
        return times;
    }

    static List<double> Bare(int count, Vector3[] verts, int[] tris)
    {
        var world = new World();
        var jv = verts.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        var list = new List<JTriangle>();
        for (int i = 0; i < tris.Length; i += 3) list.Add(new JTriangle(jv[tris[i]], jv[tris[i + 1]], jv[tris[i + 2]]));
        var tm = new TriangleMesh(list, true);
        var ground = world.CreateRigidBody();
        // Triangles have no volume to take a mass from, so the mass is left as it is; the body is
        // made static next.
        ground.AddShapes(TriangleShape.CreateAllShapes(tm).Cast<RigidBodyShape>(), Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        for (int i = 0; i < count; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1.8f, 0.6f, 4.3f));
            // Set after the shape, because adding a shape recalculates the body's mass.
            b.SetMassInertia(1250f);
            // Same x and z layout as the cars, so both runs spread their bodies over the same
            // ground.
            b.Position = new JVector((i % 4) * 12f - 18f, 1.5f, (i / 4) * 14f - 20f);
            bodies.Add(b);
        }
        for (int s = 0; s < 500; s++) world.Step(GameTime.FixedStep, false);
        var times = new List<double>(3000);
        var watch = new Stopwatch();
        for (int s = 0; s < 3000; s++)
        {
            // Keep them sliding as cars would, so the world does not sleep.
            foreach (var b in bodies) b.Velocity = new JVector(MathF.Sin(s * 0.01f) * 10f, b.Velocity.Y, 10f);
            // Started after the velocities are written, so the sample holds the world step alone;
            // passing false keeps that step on one thread.
            watch.Restart();
            world.Step(GameTime.FixedStep, false);
            times.Add(watch.Elapsed.TotalMicroseconds);
        }
        return times;
    }

    static double Headless()
    {
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true, Seed = 1 });
        engine.Physics = new PhysicsWorld(engine);
        CarTemplates.Register(engine);
        Kayma.Game.Scenes.TestGroundScene.Register(engine);
        engine.Scenes.LoadNow(Kayma.Game.Scenes.TestGroundScene.Name);
        var car = engine.FindComponents<VehicleControl>()[0];
        car.controlMode = ControlMode.touch;
        var watch = Stopwatch.StartNew();
        // 7200 frames, or 120 simulated seconds at 60 frames a second. Finishing in 4 real seconds
        // would return 30. Scene loading falls before the watch starts.
        const int frames = 60 * 120;
        for (int i = 0; i < frames; i++)
        {
            car.accelFwd = 1f;
            car.steerAmount = MathF.Sin(i / 60f * 0.3f) * 0.3f;
            engine.RunFrame();
        }
        return frames / 60.0 / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Times the fixed part of a one-step frame: every FixedUpdate, the wheels, the world step, contacts.</summary>
    sealed class StepTimer : Script
    {
        /// <summary>
        /// Relies on this script running before the others, which Cars ensures by adding it first:
        /// a later place would miss the FixedUpdate work ahead of it and include other scripts'
        /// Update. With several fixed steps in one frame, the last restart wins.
        /// </summary>
        readonly Stopwatch watch = new();
        public double Last;
        protected override void FixedUpdate() => watch.Restart();
        protected override void Update() => Last = watch.Elapsed.TotalMicroseconds;
    }

    /// <summary>
    /// Sorts a copy, leaving the samples in order. For an even count it takes the upper middle
    /// value, entry 1500 of 3000; the list must not be empty.
    /// </summary>
    static double Median(List<double> t) { var s = t.Order().ToList(); return s[s.Count / 2]; }
    /// <summary>
    /// Entry 2970 of 3000 sorted samples, so 29 slower steps lie beyond it.
    /// </summary>
    static double P99(List<double> t) { var s = t.Order().ToList(); return s[(int)(s.Count * 0.99)]; }
    static void Print(string what, List<double> t) => Console.WriteLine($"{what,-26} median {Median(t),7:0.0} µs   p99 {P99(t),7:0.0} µs");
}
