/*
 * Drives each of three cars over the chosen maps with a seeded random driver and counts the frames
 * in which the camera's lens ends up inside scenery. Run opens a throwaway store and one headless
 * session, writes the car choice and fuel, loads the map and hands over to Drive. Drive is a small
 * state machine: each frame it updates its timers, may change mode, sends that mode's inputs
 * through the camera component, runs the frame and then tests the lens. The driver's choices come
 * from one Random per run, so a given seed repeats the same sequence of draws.
 */
using System.Diagnostics;
using System.Numerics;
using Kayma.Game;
using Kayma.Game.Driving;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Bench;

/// <summary>
/// The chase camera against scenery: on each map, a seeded random driver wanders, spins, reverses and aims at
/// walls and containers for some game minutes, headless; every frame of the chase view whose lens is inside
/// scenery (its near plane touching a collider, or under the ground) is counted.
/// </summary>
public static class CameraBench
{
    static readonly string[] Maps = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];

    enum Mode { Wander, Crash, Spin, Reverse }

    public static void Run(float minutes, int seed, string? only)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-camerabench-" + Guid.NewGuid().ToString("N"));
        using var store = Platform.Store.Store.Open(dir);
        store.SetString("oyuncuismi", "bench");
        store.SetFloat("tamdoluyakıt", 10f);
        using var session = GameSession.Create(new GameOptions { Headless = true, Seed = seed }, store);
        var engine = session.Engine;
        Console.WriteLine($"camera inside scenery, {minutes:0.#} game minutes of random driving with crashes per map and car (seed {seed})");
        foreach (var map in only is null ? Maps : [only])
            for (int carIndex = 0; carIndex < 3; carIndex++)
            {
                // Car and fuel are written before LoadNow, so whatever reads them while the scene
                // loads sees this run's values and not the last run's.
                store.SetInt("seçilenaraç", carIndex);
                store.SetFloat("yakıtkayıt", 10f);
                engine.Scenes.LoadNow(map);
                // A game minute is 3,600 frames of a sixtieth of a second, so 10 minutes give
                // 36,000. Seed 1 gives the drivers seeds 31, 32 and 33 for the three cars, the
                // same on each map.
                var r = Drive(engine, store, (int)(minutes * 3600), new Random(seed * 31 + carIndex));
                // Max keeps the percentage at 0 when no frame was counted, instead of dividing
                // zero by zero.
                Console.WriteLine($"{map} car {carIndex}: {r.Inside} of {r.Frames} frames inside ({100.0 * r.Inside / Math.Max(1, r.Frames):0.000} %), " +
                    $"longest {r.Longest} frames; {r.Crashes} crashes, {r.Kilometres:0.0} km driven, {r.Wall.TotalSeconds:0} s");
            }
    }

    readonly record struct Result(int Frames, int Inside, int Longest, int Crashes, float Kilometres, TimeSpan Wall);

    static Result Drive(Platform.Engine.Engine engine, Platform.Store.Store store, int frames, Random rng)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 120; i++) engine.RunFrame();
        var cam = engine.Find("Main Camera")!.GetComponent<VehicleCamera>()!;
        var lens = cam.GetComponent<Camera>()!;
        // Solid boxes with no body attached, gathered once after the settling frames: these are
        // the targets for Crash mode.
        var walls = engine.FindComponents<BoxCollider>().Where(b => !b.IsTrigger && b.AttachedBody is null).Select(b => b.Transform.Position).ToArray();
        var mode = Mode.Wander;
        float modeLeft = 0f, steer = 0f, slow = 0f, upsideDown = 0f;
        var speeds = new float[10];
        Vector3 aim = default, was = cam.target?.Position ?? default;
        float metres = 0f;
        int inside = 0, run = 0, longest = 0, crashes = 0, counted = 0;
        for (int f = 0; f < frames; f++)
        {
            // Without a car or a target there is nothing to steer, so the frame runs but is
            // neither driven nor counted.
            if (cam.carScript is not { } car || cam.target is not { } t) { engine.RunFrame(); continue; }
            const float dt = 1f / 60f;
            // The tank is kept full: the drive is about the camera, not the fuel.
            if (f % 600 == 0) store.SetFloat("yakıtkayıt", 10f);
            modeLeft -= dt;
            slow = car.speed < 8f && mode != Mode.Reverse ? slow + dt : 0f;
            // After two seconds below speed 8 the car is taken as stuck and backs off for 1.5 to
            // 2.5 seconds. Setting modeLeft here keeps the next line from replacing the mode at
            // once.
            if (slow > 2f) (mode, modeLeft, steer, slow) = (Mode.Reverse, 1.5f + (float)rng.NextDouble(), (float)rng.NextDouble() * 2f - 1f, 0f);
            if (modeLeft <= 0f) Pick();
            // The Y of the car's up vector is the cosine of its tilt, so 0.3 means leaning more
            // than about 72 degrees.
            upsideDown = Vector3.Transform(Vector3.UnitY, t.Rotation).Y < 0.3f ? upsideDown + dt : 0f;
            if (upsideDown > 2f) { cam.RestCar(); upsideDown = 0f; }
            // A crash: the speed halves within a sixth of a second from above 25 (and counts once).
            float before = speeds[f % speeds.Length];
            // The slot about to be overwritten holds the speed of ten frames ago: 40 then and 18
            // now is a crash. Clearing the ring leaves zeros to compare with, so the same impact
            // cannot count again.
            if (before > 25f && car.speed < before * 0.5f) { crashes++; Array.Clear(speeds); }
            else speeds[f % speeds.Length] = car.speed;
            float step = Vector3.Distance(was, t.Position);
            // A jump of 5 m in one frame would be 300 m/s, so it is a relocation and not distance
            // driven.
            if (step < 5f) metres += step;
            was = t.Position;

            switch (mode)
            {
                case Mode.Crash:
                    var to = aim - t.Position;
                    // Heading is measured from +Z towards +X, hence X before Z. An error of 25
                    // degrees or more gives full steering, 10 degrees gives 0.4.
                    float error = DeltaAngle(t.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI);
                    Inputs(Clamp(error / 25f, -1f, 1f), 1f, 0f, false);
                    break;
                case Mode.Spin: Inputs(steer, 1f, 0f, true); break;
                case Mode.Reverse: Inputs(steer, 0f, -1f, false); break;
                default: Inputs(steer, 0.8f, 0f, rng.NextDouble() < 0.01); break;
            }
            engine.RunFrame();
            // Frames in another camera view are left out of the total, and they neither extend nor
            // end a running streak.
            if (cam.Switch != 0) continue;
            counted++;
            if (CameraClearance.Inside(cam.Transform.Position, lens.NearClip, cam.myRigidbody)) { inside++; run++; longest = Math.Max(longest, run); }
            else run = 0;

            // Draws 40 % Crash, 20 % Spin and 40 % Wander. On a map without walls the Crash share
            // falls through to Spin, making that 60 %.
            void Pick()
            {
                double p = rng.NextDouble();
                if (p < 0.4 && walls.Length > 0)
                {
                    var near = walls.Where(w => Vector3.Distance(w, t.Position) < 70f).ToArray();
                    // Prefers a wall within 70 m, so that the car can reach it in the eight
                    // seconds the mode lasts.
                    aim = near.Length > 0 ? near[rng.Next(near.Length)] : walls[rng.Next(walls.Length)];
                    (mode, modeLeft) = (Mode.Crash, 8f);
                }
                else if (p < 0.6) (mode, modeLeft, steer) = (Mode.Spin, 1f + 2f * (float)rng.NextDouble(), rng.Next(2) == 0 ? -1f : 1f);
                else (mode, modeLeft, steer) = (Mode.Wander, 2f + 3f * (float)rng.NextDouble(), (float)rng.NextDouble() * 2f - 1f);
            }
        }
        return new Result(counted, inside, longest, crashes, metres / 1000f, watch.Elapsed);

        void Inputs(float s, float gas, float back, bool hand)
        {
            cam.CarSteer(s);
            cam.CarAccelForward(gas);
            cam.CarAccelBack(back);
            cam.CarHandBrake(hand);
        }
    }
}
