using System.Diagnostics;
using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;

namespace Kayma.Bench;

/// <summary>
/// "combo": the drift combo's physics step. The chain alone over a varied drive, then the component's whole step
/// (sampling the car, its wheels and the tandem search) on the harbour map with 15 other cars close by, as in a full
/// online room. Goal: at most 5 µs and 0 B per step.
/// </summary>
public static class ComboBench
{
    const int Rounds = 5;

    public static void Run()
    {
        // The chain alone: a drive of slides, straights and flicks from a table, so every branch is taken.
        var samples = new DriftSample[4096];
        var rng = new Random(1);
        for (int i = 0; i < samples.Length; i++)
        {
            int phase = i / 128 % 4;
            float angle = phase switch { 0 => 10f + 50f * (float)rng.NextDouble(), 1 => 3f, 2 => 30f, _ => 115f };
            samples[i] = new DriftSample(angle, 20f + 100f * (float)rng.NextDouble(), 4, phase == 2 ? -1 : 1, 1f);
        }
        var chain = new ComboChain();
        Measure("chain step", 2_000_000, n => { for (int i = 0; i < n; i++) chain.Step(samples[i & 4095], GameTime.FixedStep); });

        // The component's step on a map, the car sliding, other cars around it.
        var dir = Path.Combine(Path.GetTempPath(), "kayma-combobench-" + Guid.NewGuid().ToString("N"));
        using var store = Kayma.Platform.Store.Store.Open(dir);
        store.SetInt("seçilenaraç", 2);
        store.SetFloat("yakıtkayıt", 10f);
        using var session = Kayma.GameSession.Create(new Kayma.GameOptions { Headless = true, Seed = 1 }, store);
        var engine = session.Engine;
        engine.Scenes.LoadNow("oyunsahnesi1");
        for (int i = 0; i < 120; i++) engine.RunFrame();
        var cam = engine.Find("Main Camera")!.GetComponent<VehicleCamera>()!;
        var car = cam.carScript!;
        var combo = engine.Find(kombo.ObjectName)!.GetComponent<kombo>()!;
        var at = car.Transform.Position;
        for (int i = 0; i < 15; i++)
        {
            var other = engine.Instantiate(CarTemplates.SinglePlayer[i % 3], at + new Vector3(6f + 4f * (i % 5), 0f, 6f * (i / 5)), Quaternion.Identity)!;
            other.GetComponent<Kayma.Platform.Physics.RigidBody>()!.Velocity = new Vector3(10f, 0f, 10f);
        }
        for (int i = 0; i < 90; i++) engine.RunFrame();   // the combo's list of other cars is refreshed once a second
        car.myRigidbody.Velocity = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(0f, car.Transform.EulerAngles.Y + 40f, 0f))) * 20f;
        Measure("component step, 15 other cars", 500_000, n => { for (int i = 0; i < n; i++) combo.Step(); });
        Console.WriteLine($"  (chain running: {combo.zincir.Running}, unbanked {combo.zincir.Unbanked:0})");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Measure(string what, int n, Action<int> steps)
    {
        steps(n / 10);   // warm-up
        var per = new double[Rounds];
        long bytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            steps(n);
            per[r] = watch.Elapsed.TotalNanoseconds / n;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(per);
        Console.WriteLine($"{what}: median {per[Rounds / 2]:0.0} ns, worst round {per[^1]:0.0} ns per step; {bytes / (double)(n * Rounds):0.000} B per step");
    }
}
