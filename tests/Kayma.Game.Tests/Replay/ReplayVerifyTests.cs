using Kayma.Game.Replay;
using Kayma.Game.Tests.Maps;
using Xunit;

namespace Kayma.Game.Tests.Replays;

public sealed class ReplayVerifyTests
{
    public static TheoryData<string, int> MapsAndCars()
    {
        var data = new TheoryData<string, int>();
        foreach (var map in MapRig.Maps)
            for (int car = 0; car < 3; car++) data.Add(map, car);
        return data;
    }

    // Recorded at uneven frame lengths, verified at 50 steps a frame: only what the replay holds may move the car.
    [Theory]
    [MemberData(nameof(MapsAndCars))]
    public void A_recorded_drive_verifies_on_a_fresh_engine(string map, int car)
    {
        var replay = ReplayRig.RoundTrip(ReplayRig.Record(map, car));
        Assert.True(replay.Hashes.Length >= 9, $"only {replay.Hashes.Length} hashes");
        Assert.Contains(replay.Steps, s => s.ResetYaw is not null);
        Assert.Contains(replay.Steps, s => s.Tune is { DriveTrain: 2 });
        // The tank ran dry mid-drive: the pedal the car was given fell to 0 while the key stayed down.
        Assert.Contains(replay.Steps, s => s.AccelForward == 0f && s.Has(StepFlags.CarShown) && s.Has(StepFlags.EngineLive));
        var (code, message) = ReplayRig.Verify(replay);
        Assert.True(code == ReplayVerify.Verified, message);
    }

    // Full throttle for 40 s runs into the city's blocks and over its boundary: dents and respawns play back too.
    [Fact]
    public void A_drive_with_crashes_and_boundary_respawns_verifies()
    {
        using var rig = new MapRig("oyunsahnesi3", car: 0);
        rig.Seconds(1.5f);
        rig.Camera.CarAccelForward(1f);
        rig.Seconds(40f);
        Assert.Contains(rig.Game.LogLines.Lines, l => l.Text == "girdi");
        Assert.Contains(rig.Car!.GetComponent<Kayma.Game.Effects.VehicleDamage>()!.DentMeshes, m => m is not null);
        var replay = ReplayRig.RoundTrip(rig.Engine.FindComponents<ReplayRecorder>()[0].Snapshot());
        var (code, message) = ReplayRig.Verify(replay);
        Assert.True(code == ReplayVerify.Verified, message);
    }

    [Fact]
    public void Ten_verifications_of_one_replay_end_on_one_hash()
    {
        var replay = ReplayRig.Record("oyunsahnesi2", 2, seconds: 6f);
        var ends = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            var (code, message) = ReplayRig.Verify(replay);
            Assert.Equal(ReplayVerify.Verified, code);
            ends.Add(message[message.LastIndexOf(' ')..]);
        }
        Assert.Single(ends);
    }

    // The step after the changed one is the first whose state differs; the hash after it is the first to tell.
    [Theory]
    [InlineData(130, 180)]
    [InlineData(239, 240)]
    [InlineData(240, 300)]
    public void A_changed_input_diverges_at_the_first_hash_after_it(int changed, int expected)
    {
        var replay = ReplayRig.Record("oyunsahnesi1", 0, seconds: 8f);
        var steps = (StepInput[])replay.Steps.Clone();
        steps[changed].Steer = steps[changed].Steer > 0f ? -1f : 1f;
        var (code, message) = ReplayRig.Verify(new Replay.Replay { Header = replay.Header, Steps = steps, Hashes = replay.Hashes });
        Assert.Equal(ReplayVerify.Diverged, code);
        Assert.StartsWith($"replay diverges at step {expected} ", message);
    }
}
