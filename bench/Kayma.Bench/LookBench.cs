using static Kayma.Bench.FrameTimer;
using Kayma.Game;
using Kayma.Platform.Render;
using Kayma.Platform.Render.Raylib;
using Raylib_cs;

namespace Kayma.Bench;

/// <summary>
/// What each part of the maps' look costs, in a window with vsync off: each map at quality indices 0 and 3, held
/// still (time stopped) after a drifting run-up, so every frame draws the same picture. Each round times, one
/// after another, the empty frame, the full frame and the frame without one part (the glow, the sky's sun,
/// clouds and stars, the props with the ground's shade and the cars' contact patches); a figure is the median
/// over rounds, and a ratio is taken to the empty frame of its own round, so a load that drifts cancels out.
/// </summary>
public static class LookBench
{
    static readonly string[] Maps = ["oyunsahnesi1", "oyunsahnesi2", "oyunsahnesi3"];
    static readonly string[] Props = ["paletler", "zemin gölgeleri", "kaldırım gölgeleri", "kayalar", "yaya geçitleri", "park etmiş araçlar"];
    const int Frames = 15;

    public static void Run(int rounds, string? only, int? index = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-lookbench-" + Guid.NewGuid().ToString("N"));
        using var store = MapFrameHarness.Seeded(dir);
        using var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store);
        var engine = session.Engine;
        var renderer = (RaylibRenderer)engine.Renderer;
        renderer.FrameReuse = false;
        renderer.KeepViewImages = false;
        Console.WriteLine($"{rounds} rounds of {Frames} frames per variant; load {Load()} at the start");
        foreach (var map in only is null ? Maps : [only])
            foreach (var quality in index is { } one ? [one] : new[] { 0, 3 })
            {
                MapFrameHarness.Open(engine, store, map, quality);
                for (int i = 0; i < 240; i++) { MapFrameHarness.Drive(engine, i); engine.RunFrame(1f / 60f); session.AfterFrame(); }
                engine.Time.TimeScale = 0f;
                var hidden = engine.FindComponents<MeshRenderer>()
                    .Where(r => Props.Any(p => Under(r.Transform, p)) || r.SceneObject.Name == Game.Effects.ContactShadow.ObjectName).ToList();
                var patches = engine.FindComponents<Game.Effects.ContactShadow>().ToList();
                (string Name, Action On, Action Off)[] parts =
                [
                    ("glow", () => RenderProbe.Skip = FrameParts.Bloom, () => RenderProbe.Skip = 0),
                    ("glow's read-back", () => RenderProbe.Skip = FrameParts.GlowTiles, () => RenderProbe.Skip = 0),
                    ("sky detail", () => RenderProbe.Skip = FrameParts.SkyDetail, () => RenderProbe.Skip = 0),
                    ("props, shade, patches", () => Show(hidden, patches, false), () => Show(hidden, patches, true)),
                ];
                var empty = new List<double>();
                var full = new List<(double Ms, double Ratio)>();
                var without = parts.Select(_ => new List<(double Ms, double Ratio)>()).ToArray();
                void Frame() { engine.RunFrame(1f / 60f); session.AfterFrame(); }
                for (int w = 0; w < 20; w++) Frame();
                for (int r = 0; r < rounds; r++)
                {
                    double e = Stats(Time(Frames, EmptyFrame)).p50;
                    empty.Add(e);
                    Frame();
                    double f = Stats(Time(Frames, Frame)).p50;
                    full.Add((f, f / e));
                    for (int p = 0; p < parts.Length; p++)
                    {
                        parts[p].On();
                        Frame();
                        double t = Stats(Time(Frames, Frame)).p50;
                        without[p].Add((t, t / e));
                        parts[p].Off();
                    }
                }
                engine.Time.TimeScale = 1f;
                Console.WriteLine($"{map} q{quality}: empty {Median(empty):0.00} ms; full {Median(full.Select(x => x.Ms)):0.00} ms ({Median(full.Select(x => x.Ratio)):0.00}x), " +
                    $"{renderer.DrawCalls} draws, {renderer.DrawnVertices} vertices, {renderer.GlowTiles} glow tiles; load {Load()}");
                for (int p = 0; p < parts.Length; p++)
                {
                    // The part's cost: the full frame less the frame without it, per round, then the median.
                    var cost = full.Zip(without[p], (a, b) => (a.Ms - b.Ms, a.Ratio - b.Ratio)).ToList();
                    Console.WriteLine($"  without {parts[p].Name,-22} {Median(without[p].Select(x => x.Ms)):0.00} ms ({Median(without[p].Select(x => x.Ratio)):0.00}x); " +
                        $"it costs {Median(cost.Select(x => x.Item1)):0.00} ms ({Median(cost.Select(x => x.Item2)):0.00} empty frames)");
                }
            }
    }

    static bool Under(Platform.Engine.Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.SceneObject.Name == name) return true;
        return false;
    }

    static void Show(List<MeshRenderer> renderers, List<Game.Effects.ContactShadow> patches, bool on)
    {
        foreach (var p in patches) p.Enabled = on;
        foreach (var r in renderers) r.Visible = on;
    }

}
