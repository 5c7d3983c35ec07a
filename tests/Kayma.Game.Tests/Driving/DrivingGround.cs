using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Scenes;
using Kayma.Platform.Engine;
using Kayma.Platform.Physics;

namespace Kayma.Game.Tests.Driving;

/// <summary>The test ground, headless, with cars spawned on touch control and stepped frame by frame.</summary>
sealed class DrivingGround : IDisposable
{
    public readonly Kayma.Platform.Engine.Engine Engine;
    readonly LogWatch log = new();

    /// <summary>oneStepFrames: every frame runs exactly one physics step (see <see cref="Step"/>).</summary>
    public DrivingGround(bool oneStepFrames = false)
    {
        Engine = new(new EngineOptions { Headless = !oneStepFrames, Seed = 7 });
        Engine.Physics = new PhysicsWorld(Engine);
        CarTemplates.Register(Engine);
        Engine.Scenes.Register(TestGroundScene.Name, ctx => TestGroundScene.Build(ctx, null));
        Engine.Scenes.LoadNow(TestGroundScene.Name);
    }

    public VehicleControl Car(int index = 0, Vector3? at = null, float yaw = 0f)
    {
        var o = Engine.Instantiate(CarTemplates.SinglePlayer[index], at ?? TestGroundScene.Spawn, Euler.ToQuaternion(new Vector3(0, yaw, 0)))!;
        var vc = o.GetComponent<VehicleControl>()!;
        vc.doğmaesnasındaseslerikapat = true;
        return vc;
    }

    /// <summary>Runs frames for game seconds, calling the driver before each frame.</summary>
    public void Run(float seconds, Action<float>? driver = null)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            driver?.Invoke(i / 60f);
            Engine.RunFrame();
        }
    }

    /// <summary>One frame of exactly one physics step (needs oneStepFrames).</summary>
    public void Step() => Engine.RunFrame(GameTime.FixedStep);

    /// <summary>Runs until the condition holds or the time is up; the seconds it took.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds, Action<float>? driver = null)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (done()) return i / 60f;
            driver?.Invoke(i / 60f);
            Engine.RunFrame();
        }
        return float.PositiveInfinity;
    }

    /// <summary>This thread's log lines; an error line among them fails the test unless it was expected.</summary>
    public MemoryLogSink Log => log.Lines;

    /// <summary>The test provokes an error line containing this text.</summary>
    public void ExpectError(string fragment) => log.Expected.Add(fragment);

    public void Dispose()
    {
        try { Engine.Dispose(); }
        finally { log.Dispose(); }
    }
}
