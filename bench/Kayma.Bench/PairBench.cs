using static Kayma.Bench.FrameTimer;
using System.Diagnostics;
using Kayma.Game;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Bench;

/// <summary>
/// What one part of a still map frame costs, told apart from a loaded machine's noise: the frame is drawn with the
/// part and without it in alternation, one frame each (the order swapped every pair), with a bare replay beside,
/// so a load that comes and goes falls alike on both. Per part: the median of the pairs' differences in wall clock
/// and in processor time (all threads), with the middle half of them, and the frame ÷ its bare with the part on and off.
/// </summary>
public static class PairBench
{
    static readonly (string Name, FrameParts Part)[] Parts =
    [
        ("UI", FrameParts.Ui),
        ("UI laid over in the scaled copy", FrameParts.UiFold),
        ("fog folded per vertex (vs per pixel)", FrameParts.VertexFog),
        ("sky (gradient and details)", FrameParts.Sky),
        ("sky details", FrameParts.SkyDetail),
        ("particles", FrameParts.Particles),
        ("point lights", FrameParts.PointLights),
        ("rim light", FrameParts.Rim),
    ];

    public static void Run(string map, int quality, int pairs, string? only = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kayma-pairbench-" + Guid.NewGuid().ToString("N"));
        using var store = MapFrameHarness.Seeded(dir);
        using var session = GameSession.Create(new GameOptions { Vsync = false, Seed = 1 }, store);
        var renderer = (RaylibRenderer)session.Engine.Renderer;
        renderer.RecordDraws = true;
        var frame = PassBench.HoldStill(session, store, map, quality);
        Console.WriteLine($"{map} q{quality} held still, {pairs} pairs of frames per part; window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}; load {Load()}");
        if (session.Engine.Ui is Platform.Ui.UiSystem ui)
        {
            int regions = 0, pixels = 0;
            for (int i = 0; i < 60; i++) { frame(); regions += ui.RepaintedRegions; pixels += ui.RepaintedPixels; }
            var sign = Stats(Time(200, () => ui.DrawSignature()));
            Console.WriteLine($"  UI: {regions / 60.0:0.0} regions and {pixels / 60.0:0} pixels of its layer painted again a frame, {ui.ComposedPixels} pixels covered; its hash p50 {sign.p50:0.000} ms");
        }
        foreach (var (name, part) in Parts)
        {
            if (only is not null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var wall = new List<double>();
            var cpu = new List<double>();
            var ratioOn = new List<double>();
            var ratioOff = new List<double>();
            // Both ways once first: a variant's first frame compiles or uploads what it needs.
            for (int w = 0; w < 2; w++) { RenderProbe.Skip = part; frame(); RenderProbe.Skip = 0; frame(); }
            for (int p = 0; p < pairs; p++)
            {
                bool offFirst = (p & 1) == 1;
                var first = One(frame, renderer, offFirst ? part : 0);
                var second = One(frame, renderer, offFirst ? 0 : part);
                var (on, off) = offFirst ? (second, first) : (first, second);
                wall.Add(on.Wall - off.Wall);
                cpu.Add(on.Cpu - off.Cpu);
                ratioOn.Add(on.Wall / on.Bare);
                ratioOff.Add(off.Wall / off.Bare);
            }
            RenderProbe.Skip = 0;
            Console.WriteLine($"  {name,-38} wall {Median(wall),6:0.000} ms [{Quartile(wall, 1),6:0.000} .. {Quartile(wall, 3),6:0.000}]" +
                $" | processor {Median(cpu),6:0.000} ms [{Quartile(cpu, 1),6:0.000} .. {Quartile(cpu, 3),6:0.000}]" +
                $" | ÷ bare {Median(ratioOn):0.00}x → {Median(ratioOff):0.00}x; load {Load()}");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    readonly record struct Sample(double Wall, double Cpu, double Bare);

    /// <summary>One frame with <paramref name="skip"/> left out, and the bare replay of what it drew.</summary>
    static Sample One(Action frame, RaylibRenderer renderer, FrameParts skip)
    {
        RenderProbe.Skip = skip;
        double c0 = ProcessorMs();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double cpu = ProcessorMs() - c0;
        RenderProbe.Skip = 0;
        long b0 = Stopwatch.GetTimestamp();
        renderer.DrawBareReference();
        return new Sample(wall, cpu, Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
    }

    static double Quartile(List<double> v, int q)
    {
        var s = v.Order().ToArray();
        return s[Math.Min(s.Length - 1, s.Length * q / 4)];
    }
}
