namespace Kayma.Platform.Ads;

/// <summary>
/// Stops game time and the game's sounds while a full-screen ad is up, and gives back what was there before.
/// The one place where the ads reach the audio.
/// </summary>
public sealed class AdGamePause
{
    readonly Engine.Engine engine;
    float savedTimeScale = 1f;

    internal AdGamePause(Engine.Engine engine) => this.engine = engine;

    public bool Active { get; private set; }

    /// <summary>Pauses every sound of the game (the audio system's PauseAll).</summary>
    public Action? PauseSounds { get; set; }

    /// <summary>Resumes them (the audio system's ResumeAll).</summary>
    public Action? ResumeSounds { get; set; }

    internal void Begin()
    {
        if (Active) return;
        Active = true;
        savedTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        PauseSounds?.Invoke();
    }

    internal void End()
    {
        if (!Active) return;
        Active = false;
        engine.Time.TimeScale = savedTimeScale;
        ResumeSounds?.Invoke();
    }
}
