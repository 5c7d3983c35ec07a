using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

public class ParticleSystemTests
{
    [Fact]
    public void Emission_lifetime_budget_and_world_space_follow_the_settings()
    {
        using var engine = new Kayma.Platform.Engine.Engine(new EngineOptions { Headless = true, Seed = 1 });
        var o = new SceneObject(engine, "smoke");
        var ps = o.AddComponent(new ParticleSystem { EmissionRate = 30f, StartLifetime = 1f, StartSize = 0.5f, EndSize = 2.5f, MaxParticles = 1000, StartSpeed = 0f, Acceleration = Vector3.Zero });
        for (int i = 0; i < 30; i++) engine.RunFrame();
        // Half a second at 30 per second, none old enough to die yet.
        Assert.InRange(ps.Count, 14, 16);
        for (int i = 0; i < 90; i++) engine.RunFrame();
        // Steady state: a second's worth alive, sizes spread over the life.
        Assert.InRange(ps.Count, 28, 31);
        foreach (var p in ps.Particles) Assert.Equal(0.5f + 2f * p.Life, p.Size, 3);

        // Particles born stay where they were born as the emitter moves.
        var before = ps.Particles[0].Position;
        o.Transform.Position = new Vector3(10, 0, 0);
        engine.RunFrame();
        Assert.Contains(ps.Particles.ToArray(), p => p.Position == before);

        ps.Emitting = false;
        for (int i = 0; i < 70; i++) engine.RunFrame();
        Assert.Equal(0, ps.Count);

        ps.MaxParticles = 5;
        ps.Emit(20);
        Assert.Equal(5, ps.Count);
    }
}
