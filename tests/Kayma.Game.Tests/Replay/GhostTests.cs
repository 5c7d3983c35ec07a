/*
 * Records a drive on a map, saves it as the best run, then opens the same map with the ghost
 * switched on and compares the ghost with the recorded drive. The positions noted after each
 * physics step of the first rig are the reference, both for the ghost's prepared track and for
 * where its model stands later. The second rig uses another car and drives backwards, so a ghost
 * that followed the player would be noticed.
 */
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Game.Replay;
using Kayma.Game.Tests.Maps;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Xunit;

namespace Kayma.Game.Tests.Replays;

public sealed class GhostTests
{
    /// <summary>
    /// Adds one position per physics step, so an index into the list is a step number and can be
    /// held against the same index of the ghost's track.
    /// </summary>
    sealed class Poses(MapRig rig, List<Vector3> into) : IFixedStepObserver
    {
        public bool BeforeFixedStep() => true;
        public void AfterFixedStep() => into.Add(rig.Car!.myRigidbody.Position);
    }

    [Fact]
    public void The_ghost_drives_its_best_run_within_a_centimetre_and_collides_with_nothing()
    {
        var driven = new List<Vector3>();
        Replay.Replay best;
        using (var rig = new MapRig("oyunsahnesi2", car: 2))
        {
            rig.Engine.AddStepObserver(new Poses(rig, driven));
            rig.Camera.CarAccelForward(1f);
            rig.Seconds(3f);
            rig.Camera.CarSteer(1f);
            rig.Seconds(3f);
            // The snapshot must be taken while the first rig is alive, as the using block disposes
            // it right after.
            best = rig.Engine.FindComponents<ReplayRecorder>()[0].Snapshot();
        }
        var folder = Path.Combine(Path.GetTempPath(), "kayma-ghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            ReplayFile.Write(ReplayArchive.BestPath(folder, "oyunsahnesi2"), best);
            // The setting and the folder are in place before the map starts, because the ghost is
            // built along with the map.
            using var rig = new MapRig("oyunsahnesi2", car: 0, store: s => s.SetInt(PlayerSettings.GhostKey, 1),
                beforeStart: cam => ReplaySession.Of(cam.SceneObject.Engine).Folder = folder);
            var ghost = rig.Engine.FindComponents<GhostCar>()[0];
            // The map runs while a worker plays the best run again; the ghost, built with the map, shows the frame after.
            Assert.True(ghost.Preparing);
            Assert.False(ghost.Model!.ActiveSelf);
            Assert.True(ghost.WaitReady(TimeSpan.FromSeconds(60)));
            rig.Game.Frames(1);
            Assert.NotNull(ghost.track);
            for (int i = 0; i < driven.Count; i++)
                Assert.True(Vector3.Distance(ghost.track!.Positions[i], driven[i]) < 0.01f, $"step {i}: {ghost.track.Positions[i]} against {driven[i]}");

            rig.Camera.CarAccelBack(-1f);
            rig.Seconds(4f);
            var model = ghost.Model!;
            Assert.True(model.ActiveSelf);
            // The model may stand anywhere between two step positions, so it is measured against
            // the segment joining them. Min keeps the index valid on the last step.
            var a = driven[ghost.Step - 1];
            var b = driven[Math.Min(ghost.Step, driven.Count - 1)];
            Assert.True(DistanceToSegment(model.Transform.Position, a, b) < 0.01f, $"ghost at {model.Transform.Position}, run between {a} and {b}");
            Assert.Empty(model.GetComponentsInChildren<Collider>(true));
            Assert.Empty(model.GetComponentsInChildren<RigidBody>(true));
            // The drive, reversing, is its own: the ghost's run is forward.
            Assert.True(Vector3.Distance(rig.Car!.myRigidbody.Position, model.Transform.Position) > 5f);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // When the car stands still a and b coincide and the division would give NaN, so t becomes
        // 0 and the distance to a is used. Clamping keeps the nearest point within the segment.
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
