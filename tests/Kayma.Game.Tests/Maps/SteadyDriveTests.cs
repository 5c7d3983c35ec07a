using System.Numerics;
using Kayma.Game.Scenes.Maps;
using Kayma.Platform.Engine;

namespace Kayma.Game.Tests.Maps;

// Alone: frames of other tests' engines on other threads evict the runtime's shared lookups (the key enum's
// names, read every frame), and this thread's next frame pays to make them again.
[CollectionDefinition(nameof(SteadyDriveTests), DisableParallelization = true)]
public sealed class SteadyDriveCollection;

[Collection(nameof(SteadyDriveTests))]
public class SteadyDriveTests
{
    public static TheoryData<string, int> MapsAndQualities()
    {
        var data = new TheoryData<string, int>();
        foreach (var map in MapRig.Maps)
            foreach (var quality in new[] { 0, 3 }) data.Add(map, quality);
        return data;
    }

    /// <summary>
    /// A lap at full throttle with the handbrake into the turns, so the car slides, smokes, banks chains and
    /// touches kerbs and walls it has not touched before: past the first minute no frame makes garbage. Counted
    /// frame by frame on this thread, as the menu's test does; two frames may allocate (the drive's recording
    /// starts a new block of steps, a first best writes new keys), frame after frame may not.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapsAndQualities))]
    public void A_drifting_drive_allocates_no_managed_memory_frame_after_frame(string map, int quality)
    {
        using var m = new MapRig(map, car: 0, quality: quality, ui: true);
        var lap = MapLaps.For(map);
        int next = 0, stuck = 0;
        void Drive()
        {
            if (m.Car is not { } car || m.Camera.target is not { } t) return;
            var flat = t.Position with { Y = 0 };
            if (Vector3.Distance(flat, lap[next] with { Y = 0 }) < 14f) next = (next + 1) % lap.Count;
            stuck = car.speed < 5f ? stuck + 1 : 0;
            if (stuck > 180)
            {
                var home = m.Engine.Find("yenidendoğmakonumu")!.Transform;
                t.SetPositionAndRotation(home.Position, home.Rotation);
                stuck = 0;
            }
            var to = lap[next] - t.Position;
            float error = MathUtil.DeltaAngle(t.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI);
            m.Camera.CarSteer(Math.Clamp(error / 20f, -1f, 1f));
            m.Camera.CarAccelForward(car.speed < 110f || MathF.Abs(error) < 20f ? 1f : 0.4f);
            m.Camera.CarHandBrake(MathF.Abs(error) > 40f && car.speed > 60f);
            m.Game.Store.SetFloat(Kayma.Game.Progress.StoreKeys.YakıtKayıt, 10f);
        }
        for (int i = 0; i < 3600; i++) { Drive(); m.Game.Frames(1); }

        // The test's own log keeps lines as strings; a counter in its place keeps the frames as the game has them.
        var problems = new ProblemCount();
        Log.RemoveSink(m.Game.LogLines);
        Log.AddSink(problems);
        // The phase clock says where a frame's bytes went, for the message.
        var clock = new FrameClock();
        m.Engine.Clock = clock;
        var before = new long[clock.Bytes.Length];
        var allocating = new List<string>();
        float driven = 0f;
        var from = m.Camera.target!.Position;
        try
        {
            for (int i = 0; i < 3600; i++)
            {
                Drive();
                long start = GC.GetAllocatedBytesForCurrentThread();
                m.Game.Frames(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                if (bytes != 0)
                    allocating.Add($"frame {i} {bytes} B (" + string.Join(", ", Enum.GetValues<FramePhase>()
                        .Where(p => clock.Bytes[(int)p] != before[(int)p]).Select(p => $"{p} {clock.Bytes[(int)p] - before[(int)p]}")) + ")");
                Array.Copy(clock.Bytes, before, before.Length);
                driven += Vector3.Distance(from, m.Camera.target!.Position);
                from = m.Camera.target!.Position;
            }
        }
        finally
        {
            Log.RemoveSink(problems);
            Log.AddSink(m.Game.LogLines);
        }
        Assert.True(driven > 300f, $"the car drove only {driven:0} m");
        Assert.Equal(0, problems.Count);
        Assert.True(allocating.Count <= 2,
            $"{allocating.Count} of 3600 frames allocated: {string.Join(", ", allocating.Take(20))}");
    }

    sealed class ProblemCount : ILogSink
    {
        public int Count;
        public void Write(LogLevel level, string text) { if (level != LogLevel.Info) Count++; }
        public void Write(LogLevel level, ReadOnlySpan<char> text) { if (level != LogLevel.Info) Count++; }
    }
}
