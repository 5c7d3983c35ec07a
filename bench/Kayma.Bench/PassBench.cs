using static Kayma.Bench.FrameTimer;
using Kayma.Game;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Bench;

/// <summary>
/// Where a map frame's time goes beyond the bare frame of the same draws, and what each step of the look costs
/// against it. Per map and quality index 0 and 3: first the drifting series (game, bare and empty frames
/// interleaved, p50 and p99); then the picture held still (time stopped after the same run-up, so every frame
/// draws the same thing) and, in each round, the full frame, its bare replay, and the frame with one pass or one
/// look step left out with the bare replay of what that frame drew. A figure is the median over rounds of each
/// series' p50; a part's cost is the full frame less the frame without it, per round.
/// </summary>
public static class PassBench
{
    const int Frames = 11;
    const int RunUp = 240;

    // Prop groups that sell each place, and the ground's baked shade bands.
    static readonly string[] Props = ["paletler", "kayalar", "yaya geçitleri", "park etmiş araçlar"];
    static readonly string[] Shade = ["zemin gölgeleri", "kaldırım gölgeleri"];

    sealed record Part(string Name, bool Look, Action<bool> Leave);

    public static void Run(int rounds, int frames, string? only, int? index, string? shots)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-passbench-" + Guid.NewGuid().ToString("N"));
        using var store = MapFrameHarness.Seeded(dir);
        using var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        var renderer = (RaylibRenderer)engine.Renderer;
        renderer.RecordDraws = true;
        var empty = Stats(Time(300, EmptyFrame));
        Console.WriteLine($"empty frame p50 {empty.p50:0.000} ms; {frames} drifting frames per series, {rounds} rounds of {Frames} still frames per variant; " +
            $"window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}; load {Load()}");
        foreach (var map in only is null ? MapFrameHarness.Maps : [only])
            foreach (var quality in index is { } one ? [one] : new[] { 0, 3 })
            {
                if (frames > 0) MapFrameHarness.Driving(session, store, map, quality, frames, empty);
                Still(session, store, map, quality, rounds, shots);
            }
    }

    /// <summary>The map after the drive's run-up with time stopped and every frame drawn; the frame to time.</summary>
    internal static Action HoldStill(GameSession session, Platform.Store.Store store, string map, int quality)
    {
        var engine = session.Engine;
        var renderer = (RaylibRenderer)engine.Renderer;
        MapFrameHarness.Open(engine, store, map, quality);
        MapFrameHarness.ResetDriver(engine);
        for (int i = 0; i < RunUp; i++) { MapFrameHarness.Drive(engine, i); engine.RunFrame(1f / 60f); session.AfterFrame(); }
        engine.Time.TimeScale = 0f;
        renderer.FrameReuse = false;
        void Frame() { engine.RunFrame(1f / 60f); session.AfterFrame(); }
        for (int w = 0; w < 20; w++) Frame();
        return Frame;
    }

    static void Still(GameSession session, Platform.Store.Store store, string map, int quality, int rounds, string? shots)
    {
        var engine = session.Engine;
        var renderer = (RaylibRenderer)engine.Renderer;
        var Frame = HoldStill(session, store, map, quality);
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            renderer.Screenshot(Path.Combine(shots, $"{map}-q{quality}.png"));
        }

        var parts = Parts(engine);
        // What each variant writes: the same on every run, whatever the load.
        long fullFragments = FragmentCounter.Count(Frame);
        var fragments = parts.Select(p =>
        {
            p.Leave(true);
            Frame();
            long n = FragmentCounter.Count(Frame);
            p.Leave(false);
            return n;
        }).ToList();
        long bareFragments = FragmentCounter.Count(renderer.DrawBareReference);
        var full = new List<Sample>();
        var without = parts.Select(_ => new List<Sample>()).ToList();
        var empty = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            empty.Add(Stats(Time(Frames, EmptyFrame)).p50);
            full.Add(Measure(Frame, renderer));
            for (int p = 0; p < parts.Count; p++)
            {
                parts[p].Leave(true);
                without[p].Add(Measure(Frame, renderer));
                parts[p].Leave(false);
            }
        }
        RenderProbe.Skip = 0;
        engine.Time.TimeScale = 1f;
        renderer.FrameReuse = true;

        double g = Median(full.Select(x => x.Game)), b = Median(full.Select(x => x.Bare));
        double gc = Median(full.Select(x => x.GameCpu)), bc = Median(full.Select(x => x.BareCpu));
        Console.WriteLine($"{map} q{quality} held still: game {g:0.00} ms, bare {b:0.00} ms, game ÷ bare {Median(full.Select(x => x.Game / x.Bare)):0.00}x, " +
            $"÷ empty {g / Median(empty):0.00}x; processor time a frame (all threads) game {gc:0.00} ms, bare {bc:0.00} ms, {Median(full.Select(x => x.GameCpu / x.BareCpu)):0.00}x; " +
            $"{renderer.DrawCalls} draws, {renderer.DrawnTriangles} triangles, {renderer.GlowTiles} glow tiles; load {Load()}");
        Console.WriteLine($"  fragments written a frame: game {fullFragments / 1e6:0.000} M, bare {bareFragments / 1e6:0.000} M");
        foreach (var look in new[] { false, true })
        {
            Console.WriteLine(look ? "  look steps: cost, and the frame ÷ its bare with the step on → off (wall clock | processor time | fragments written)"
                : "  passes: what each costs of the frame beyond its bare one (wall clock | processor time | fragments written)");
            for (int p = 0; p < parts.Count; p++)
            {
                if (parts[p].Look != look) continue;
                var w = without[p];
                double cost = Median(full.Zip(w, (a, o) => a.Game - o.Game));
                double cpu = Median(full.Zip(w, (a, o) => a.GameCpu - o.GameCpu));
                Console.WriteLine($"    {parts[p].Name,-34} {cost,6:0.00} ms {cost / Math.Max(0.001, g - b),5:P0} | {cpu,6:0.00} ms {cpu / Math.Max(0.001, gc - bc),5:P0} | {(fullFragments - fragments[p]) / 1e6,6:0.000} M fragments" +
                    $"   ÷ bare {Median(full.Select(x => x.Game / x.Bare)):0.00}x → {Median(w.Select(x => x.Game / x.Bare)):0.00}x | {Median(full.Select(x => x.GameCpu / x.BareCpu)):0.00}x → {Median(w.Select(x => x.GameCpu / x.BareCpu)):0.00}x");
            }
        }
    }

    readonly record struct Sample(double Game, double Bare, double GameCpu, double BareCpu);

    /// <summary>The frame's p50 and processor time a frame, then its bare replay's, over a few frames each.</summary>
    static Sample Measure(Action frame, RaylibRenderer renderer)
    {
        // The first frame after a change compiles or uploads what it needs: not counted.
        frame();
        double c0 = ProcessorMs();
        double game = Stats(Time(Frames, frame)).p50;
        double c1 = ProcessorMs();
        double bare = Stats(Time(Frames, renderer.DrawBareReference)).p50;
        double c2 = ProcessorMs();
        return new Sample(game, bare, (c1 - c0) / Frames, (c2 - c1) / Frames);
    }

    static List<Part> Parts(Platform.Engine.Engine engine)
    {
        var renderers = engine.FindComponents<MeshRenderer>();
        List<MeshRenderer> Under(string[] names) => renderers.Where(r => names.Any(n => Inside(r.Transform, n))).ToList();
        var props = Under(Props);
        var shade = Under(Shade);
        var patches = engine.FindComponents<Game.Effects.ContactShadow>().ToList();
        var patchViews = renderers.Where(r => r.SceneObject.Name == Game.Effects.ContactShadow.ObjectName).ToList();
        Action<bool> Skip(FrameParts p) => leave => RenderProbe.Skip = leave ? p : FrameParts.None;
        Action<bool> Hide(List<MeshRenderer> list) => leave => { foreach (var r in list) r.Visible = !leave; };
        return
        [
            new("lit shaders (all drawn unlit)", false, Skip(FrameParts.Lighting)),
            new("point lights", false, Skip(FrameParts.PointLights)),
            new("sun shadows (map and lookups)", false, Skip(FrameParts.SunShadows)),
            new("still shadow casters kept", false, Skip(FrameParts.ShadowCache)),
            new("sky (gradient and details)", false, Skip(FrameParts.Sky)),
            new("glow", false, Skip(FrameParts.Bloom)),
            new("UI", false, Skip(FrameParts.Ui)),
            new("UI laid over in the scaled copy", false, Skip(FrameParts.UiFold)),
            new("particles", false, Skip(FrameParts.Particles)),
            new("planar reflection's view", false, Skip(FrameParts.OnDemandViews)),
            // Left out, this one does it the older way: a negative cost is what the newer one saves.
            new("fog folded per vertex (vs per pixel)", false, Skip(FrameParts.VertexFog)),
            new("all of the above", false, Skip(FrameParts.Lighting | FrameParts.PointLights | FrameParts.SunShadows | FrameParts.Sky
                | FrameParts.Bloom | FrameParts.Ui | FrameParts.Particles | FrameParts.OnDemandViews)),
            new("own draw path (DrawMesh instead)", false, Skip(FrameParts.DrawPath)),
            new("draws by variant (nearest first)", false, Skip(FrameParts.DrawOrder)),
            new("mesh draw calls (managed side left)", false, Skip(FrameParts.MeshDraws)),
            new("baked ground shade", true, Hide(shade)),
            new("rim light", true, Skip(FrameParts.Rim)),
            new("sky details (sun, clouds, stars)", true, Skip(FrameParts.SkyDetail)),
            new("contact shadows", true, leave =>
            {
                foreach (var c in patches) c.Enabled = !leave;
                foreach (var r in patchViews) r.Visible = !leave;
                // Shown again as the patch's own step would.
                if (!leave) foreach (var c in patches) c.Follow();
            }),
            new("glow", true, Skip(FrameParts.Bloom)),
            new("props", true, Hide(props)),
        ];
    }

    static bool Inside(Platform.Engine.Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.SceneObject.Name == name) return true;
        return false;
    }
}
