/*
 * Checks how hits dent a car's meshes, from the push on a single vertex up to random hits on a
 * complete car. `Car` builds a car at the origin with a panel of loose points near x = 2 and a
 * second mesh beside it, so expected movements can be worked out by hand. `OnMeshForce` applies a
 * dent directly, while `Crash` first works out a force from velocity and contacts and also starts
 * the crash sound. That sound is part of the state: while it plays, further crashes are ignored.
 */
using System.Numerics;
using Kayma.Game.Effects;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Effects;

public class VehicleDamageTests : IDisposable
{
    readonly GameFixture game = new();
    VehicleDamage damage = null!;
    MeshRenderer panel = null!, other = null!;

    /// <summary>A "car" at the origin with two children: a panel of single vertices along +X at x = 2 + offsets, and a far mesh.</summary>
    void Car(float[] offsets, Action<VehicleDamage>? tune = null, bool listPanelOnly = false)
    {
        game.Load("dent", ctx =>
        {
            var car = new SceneObject(ctx.Engine, "car");
            panel = new SceneObject(ctx.Engine, "panel", car.Transform).AddComponent(new MeshRenderer { Mesh = Points(offsets.Select(o => new Vector3(2f + o, 0, 0))) });
            other = new SceneObject(ctx.Engine, "other", car.Transform).AddComponent(new MeshRenderer { Mesh = Points([new Vector3(2f, 0, 0.1f)]) });
            // 22050 silent samples at 22050 per second last one second, so the sound is still
            // playing when a test makes a second hit straight after the first.
            var sound = car.AddComponent(new AudioSource { Clip = AudioClip.FromSamples("crash", new float[22050], 22050) });
            // An empty list stands for all meshes of the car; a filled one limits the dents to the
            // meshes in it.
            damage = car.AddComponent(new VehicleDamage { crashSound = sound, optionalMeshList = listPanelOnly ? [panel] : [] });
            tune?.Invoke(damage);
        });
        game.Frames();
    }

    static Mesh Points(IEnumerable<Vector3> points)
    {
        var v = points.ToArray();
        // One triangle per three vertices (repeating the last), so normals can be recomputed.
        var tris = Enumerable.Range(0, (v.Length + 2) / 3 * 3).Select(i => Math.Min(i, v.Length - 1)).ToArray();
        // The index count is rounded up to a multiple of three: one vertex gives 0, 0, 0 and four
        // give 0, 1, 2, 3, 3, 3.
        return new Mesh { Vertices = v, Triangles = tris };
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.4f, 0.36f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.9f, 0f)]
    public void FullForceMovesAVertexByOneMinusItsSquaredShareOfTheRange(float offset, float expected)
    {
        Car([offset]);
        // The range here is 0.5 and the greatest push 1, so an offset of 0.4 gives 1 − (0.4 /
        // 0.5)² = 0.36, and anything from 0.5 outward stays put.
        damage.OnMeshForce(new Vector3(2f, 0, 0), 1f);
        var moved = panel.Mesh!.Vertices[0] - new Vector3(2f + offset, 0, 0);
        Assert.Equal(expected, moved.Length(), 4);
        // Away from the impact point; a vertex right on it is pushed toward the car's middle.
        if (expected > 0) Assert.Equal(offset == 0 ? -1f : 1f, MathF.Sign(moved.X));
    }

    [Fact]
    public void FullDirectionBlendPushesHorizontallyTowardTheCarsAxis()
    {
        Car([0.1f, 0.2f], d => d.impactDirManipulator = 1f);
        var before = panel.Mesh!.Vertices.ToArray();
        // The fourth component is the force. The impact lies 0.3 above the points, so a push away
        // from it would move them down and outward; with the full blend, they must go inward and
        // keep their height.
        damage.OnMeshForce(new Vector4(2f, 0.3f, 0f, 0.5f));
        for (int i = 0; i < before.Length; i++)
        {
            var d = panel.Mesh.Vertices[i] - before[i];
            Assert.True(d.X < 0f);
            Assert.Equal(0f, d.Y, 5);
            Assert.Equal(0f, d.Z, 5);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnEmptyListDentsEveryMeshAndAListOnlyItsOwn(bool listPanelOnly, bool otherDents)
    {
        Car([0f], listPanelOnly: listPanelOnly);
        int version = other.Mesh!.Version;
        // The other mesh's vertex is only 0.1 from this point, well within range, so nothing but
        // the list can spare it.
        damage.OnMeshForce(new Vector3(2f, 0, 0), 1f);
        Assert.Equal(otherDents, other.Mesh.Version != version);
        Assert.Equal(otherDents, other.Mesh.Vertices[0] != new Vector3(2f, 0, 0.1f));
    }

    static ContactPoint[] At(Vector3 p, Vector3 n) => [new ContactPoint(p, n, 0f)];

    /// <summary>
    /// Force is the speed divided by 50 and cut at 1, so 25 gives 0.5 and 100 gives 1. Vertical
    /// speed first counts for a tenth: a landing at 10 becomes 1, and 1 / 50 = 0.02.
    /// </summary>
    [Theory]
    // A horizontal hit at 50 m/s whose normal points at the car's origin is full force.
    [InlineData(-50f, 0f, 2.0f, 1f)]
    [InlineData(-100f, 0f, 2.0f, 1f)]
    [InlineData(-25f, 0f, 2.0f, 0.5f)]
    // A landing at 10 m/s counts as 1 m/s.
    [InlineData(0f, -10f, 2.0f, 0.02f)]
    // Within a metre of the origin: nothing.
    [InlineData(-50f, 0f, 1.0f, 0f)]
    [InlineData(-50f, 0f, 0.6f, 0f)]
    public void ACrashDentsByItsStrengthAlongTheNormal(float vx, float vy, float distance, float force)
    {
        Car([0f]);
        // Shifts the panel so that its vertex, at x = 2 in its own space, lies exactly on the
        // contact point.
        panel.Transform.LocalPosition = new Vector3(distance - 2f, 0, 0);
        damage.Crash(new Vector3(vx, vy, 0), At(new Vector3(distance, 0, 0), -Vector3.UnitX));
        var moved = (panel.Mesh!.Vertices[0] - new Vector3(2f, 0, 0)).Length();
        // A vertex right on the impact moves by the whole force, so the distance moved can be
        // compared with the force directly.
        Assert.Equal(force, moved, 4);
        Assert.Equal(force > 0, damage.crashSound!.IsPlaying);
    }

    [Fact]
    public void WhileTheCrashSoundPlaysNoFurtherHitDentsAndAHitWithoutContactsDoesNothing()
    {
        Car([0f]);
        // Without contacts the sound does not start, so this call must not block the next hit
        // either.
        damage.Crash(new Vector3(-50f, 0, 0), []);
        Assert.False(damage.crashSound!.IsPlaying);
        damage.Crash(new Vector3(-10f, 0, 0), At(new Vector3(2f, 0, 0), -Vector3.UnitX));
        var first = panel.Mesh!.Vertices[0];
        // Five times as fast as the hit before, but the sound is still playing, so neither the
        // dent nor the volume may change.
        damage.Crash(new Vector3(-50f, 0, 0), At(new Vector3(2f, 0, 0), -Vector3.UnitX));
        Assert.Equal(first, panel.Mesh.Vertices[0]);
        Assert.Equal(10f / 200f, damage.crashSound.Volume, 5);
    }

    [Fact]
    public void ANormalPointingAwayPlaysSilentlyAndMovesNothing()
    {
        Car([0f]);
        int version = panel.Mesh!.Version;
        // The normal points away from the car's origin, so no strength is left along it. Unlike a
        // hit within a metre of the origin, this one still starts the sound, at volume 0.
        damage.Crash(new Vector3(-50f, 0, 0), At(new Vector3(2f, 0, 0), Vector3.UnitX));
        Assert.True(damage.crashSound!.IsPlaying);
        Assert.Equal(0f, damage.crashSound.Volume);
        Assert.Equal(version, panel.Mesh.Version);
    }

    [Fact]
    public void RandomHitsOnARealCarNeverMoveAVertexPastTheLimitNorMakeNaN()
    {
        game.Load("car", ctx => Kayma.Game.Driving.CarTemplates.Build(ctx.Engine, 0));
        game.Frames();
        damage = game.Engine.FindComponents<VehicleDamage>().Single();
        var meshes = damage.DentMeshes.Select(m => m!).ToArray();
        var rng = new Random(11);
        for (int hit = 0; hit < 60; hit++)
        {
            // The arrays are copied because dents change the vertices in place. The copy is
            // renewed for each hit, so the limit below holds per hit and not for the sum of all
            // hits.
            var before = meshes.Select(m => m.Vertices.ToArray()).ToArray();
            var at = new Vector3(rng.NextSingle() * 3f - 1.5f, rng.NextSingle() * 1.6f - 0.6f, rng.NextSingle() * 5f - 2.5f);
            // Runs from −0.2 to just under 1.2, so negative forces and forces above full strength
            // are tried as well.
            float force = rng.NextSingle() * 1.4f - 0.2f;
            damage.OnMeshForce(at, force);
            for (int m = 0; m < meshes.Length; m++)
                for (int i = 0; i < before[m].Length; i++)
                {
                    var p = meshes[m].Vertices[i];
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
                    float moved = Vector3.Distance(before[m][i], p);
                    Assert.True(moved <= damage.maxMoveDelta + 1e-4f, $"moved {moved}");
                    // Adding the part's local position brings the vertex into the car's space,
                    // where `at` is given. This works as long as the parts are neither turned nor
                    // scaled.
                    if (Vector3.Distance(before[m][i] + damage.Meshes[m].Transform.LocalPosition, at) >= damage.demolutionRange) Assert.Equal(0f, moved);
                }
            // Normals recomputed around the dent match a full recomputation.
            foreach (var m in meshes)
            {
                // Uses the dented vertices and triangles but computes every normal anew, as the
                // yardstick for the normals updated only around the dent.
                var full = new Mesh { Vertices = m.Vertices, Triangles = m.Triangles };
                full.RecalculateNormals();
                for (int i = 0; i < m.Normals.Length; i++) Assert.True(Vector3.Distance(full.Normals[i], m.Normals[i]) < 1e-3f, $"normal {i}");
            }
        }
    }

    public void Dispose() => game.Dispose();
}
