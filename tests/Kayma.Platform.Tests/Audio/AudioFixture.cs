using Kayma.Platform.Audio;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Audio;

/// <summary>A headless engine with one object that carries a source of a one-second clip.</summary>
sealed class AudioFixture : IDisposable
{
    public readonly Engine.Engine Engine = new(new EngineOptions { Headless = true, Seed = 1 });
    public readonly SceneObject Object;
    public readonly AudioSource Source;
    // An error line fails the test.
    readonly LogWatch log = new();

    public AudioFixture(float clipSeconds = 1f, bool loop = false)
    {
        Object = new SceneObject(Engine, "speaker");
        Source = Object.AddComponent<AudioSource>();
        Source.Clip = Clip(clipSeconds);
        Source.Loop = loop;
    }

    public static AudioClip Clip(float seconds, int rate = AudioClip.LowRate) =>
        AudioClip.FromSamples("test", new float[(int)(seconds * rate)], rate);

    public AudioSystem System => AudioSystem.For(Engine);

    /// <summary>Runs headless frames (1/60 s each) covering about the given real seconds.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Engine.RunFrame();
    }

    public void Dispose()
    {
        try { Engine.Dispose(); }
        finally { log.Dispose(); }
    }
}
