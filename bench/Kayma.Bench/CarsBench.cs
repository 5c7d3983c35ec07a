using static Kayma.Bench.FrameTimer;
using System.Numerics;
using Kayma.Game;
using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Bench;

/// <summary>
/// Cars in view: the harbour in a window, vsync off, at quality indices 0 and 3, with the player's car alone and
/// with fifteen more parked in a fan 10-60 m ahead of the camera; frames of both interleaved, p50 and p99, the ratio,
/// draws and triangles, and each against its bare frame.
/// </summary>
public static class CarsBench
{
    public static void Run(int frames, string? shots)
    {
        ModelFigures();
        var dataDir = Path.Combine(Path.GetTempPath(), "kayma-carsbench-" + Guid.NewGuid().ToString("N"));
        using var store = Platform.Store.Store.Open(dataDir);
        store.SetString("oyuncuismi", "bench");
        store.SetFloat("tamdoluyakıt", 10f);
        using var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        var renderer = (RaylibRenderer)engine.Renderer;
        renderer.RecordDraws = true;
        foreach (var index in new[] { 0, 3 })
        {
            MapFrameHarness.Open(engine, store, "oyunsahnesi1", index);
            Step(engine, session, 60);
            var cam = engine.Find("Main Camera")!.Transform;
            var others = new List<SceneObject>();
            for (int i = 0; i < 15; i++)
            {
                float distance = 10f + i * 3.4f, across = (i % 5 - 2) * 0.22f;
                var ahead = Vector3.Normalize(cam.Forward with { Y = 0 });
                var side = Vector3.Cross(Vector3.UnitY, ahead);
                var at = cam.Position with { Y = 0.8f } + ahead * distance + side * (across * distance);
                others.Add(engine.Instantiate(CarTemplates.SinglePlayer[i % 3], at, Transform.LookRotation(side, Vector3.UnitY))!);
            }
            // Settle on their wheels, then hold the camera still so both series see the same view.
            Step(engine, session, 90);
            var one = new List<double>();
            var sixteen = new List<double>();
            var bareOne = new List<double>();
            var bareSixteen = new List<double>();
            (int Draws, int Triangles) withOne = default, withAll = default;
            for (int round = 0; round < 5; round++)
                foreach (bool all in new[] { false, true })
                {
                    foreach (var o in others) o.SetActive(all);
                    Step(engine, session, 10);
                    (all ? sixteen : one).AddRange(Time(frames / 5, () => { engine.RunFrame(1f / 60f); session.AfterFrame(); }));
                    if (all) withAll = (renderer.DrawCalls, renderer.DrawnTriangles);
                    else withOne = (renderer.DrawCalls, renderer.DrawnTriangles);
                    (all ? bareSixteen : bareOne).AddRange(Time(frames / 5, renderer.DrawBareReference));
                    if (shots is not null && round == 0) renderer.Screenshot(Path.Combine(shots, $"cars-q{index}-{(all ? 16 : 1)}.png"));
                }
            var a = Stats([.. one]);
            var b = Stats([.. sixteen]);
            var ba = Stats([.. bareOne]);
            var bb = Stats([.. bareSixteen]);
            Console.WriteLine($"harbour q{index}: 1 car p50 {a.p50:0.000} ms p99 {a.p99:0.000} ms ({withOne.Draws} draws, {withOne.Triangles} triangles; {a.p50 / ba.p50:0.00}x its bare frame)");
            Console.WriteLine($"harbour q{index}: 16 cars p50 {b.p50:0.000} ms p99 {b.p99:0.000} ms ({withAll.Draws} draws, {withAll.Triangles} triangles; {b.p50 / bb.p50:0.00}x its bare frame)");
            Console.WriteLine($"harbour q{index}: 16 cars / 1 car  p50 {b.p50 / a.p50:0.00}x  p99 {b.p99 / a.p99:0.00}x;  load {Load()}");
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Each model's triangles near and far, its draws near and far, and the size of the copies its dents go into.</summary>
    static void ModelFigures()
    {
        using var engine = new Platform.Engine.Engine(new EngineOptions { Headless = true, Seed = 1 });
        CarTemplates.Register(engine);
        engine.Scenes.Register("cars", ctx => { for (int i = 0; i < 3; i++) CarTemplates.Build(ctx.Engine, i).Transform.Position = new Vector3(i * 10, 0, 0); });
        engine.Scenes.LoadNow("cars");
        engine.RunFrame();
        foreach (var damage in engine.FindComponents<Game.Effects.VehicleDamage>())
        {
            int near = 0, far = 0, nearDraws = 0, farDraws = 0;
            foreach (var r in damage.SceneObject.GetComponentsInChildren<Platform.Render.MeshRenderer>())
            {
                if (r.SceneObject.Name == Game.Effects.ContactShadow.ObjectName || r.Mesh is null) continue;
                near += r.Mesh.Triangles.Length / 3;
                nearDraws++;
                // Past the far form's distance: the lead draws its far form, its followers nothing, the rest as built.
                var farMesh = r.LodGroupLead is not null ? null : r.LodMesh ?? r.Mesh;
                if (farMesh is null) continue;
                far += farMesh.Triangles.Length / 3;
                farDraws++;
            }
            int dentVertices = damage.DentMeshes.Sum(m => m?.VertexCount ?? 0);
            Console.WriteLine($"{damage.SceneObject.Name}: {near} triangles in {nearDraws} draws near, {far} in {farDraws} far; dented copies {dentVertices} vertices");
        }
    }

    static void Step(Platform.Engine.Engine engine, GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++) { engine.RunFrame(1f / 60f); session.AfterFrame(); }
    }
}
