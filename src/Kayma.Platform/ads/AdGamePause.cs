using Kayma.Platform.Audio;

namespace Kayma.Platform.Ads;

/// <summary>
/// Stops game time and the game's sounds while a full-screen ad is up, and gives back what was there before.
/// The one place where the ads reach the audio.
/// </summary>
public sealed class AdGamePause
{
    readonly Engine.Engine engine;
    float savedTimeScale = 1f;
    AudioSystem? pausedAudio;

    internal AdGamePause(Engine.Engine engine) => this.engine = engine;

    public bool Active { get; private set; }

    internal void Begin()
    {
        if (Active) return;
        Active = true;
        savedTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        var audio = AudioSystem.For(engine);
        // Sounds someone else paused stay theirs to resume.
        if (!audio.AllPaused)
        {
            audio.PauseAll();
            pausedAudio = audio;
        }
    }

    internal void End()
    {
        if (!Active) return;
        Active = false;
        engine.Time.TimeScale = savedTimeScale;
        pausedAudio?.ResumeAll();
        pausedAudio = null;
    }
}
