namespace Kayma.Platform.Ads;

/// <summary>The playback of one house video: its clock, countdown, current promotion slide and close button.</summary>
public sealed class HouseVideo
{
    internal HouseVideo(float durationSeconds) => Duration = Math.Max(0.01f, durationSeconds);

    public float Duration { get; }
    // Summed in double so that 900 frames of 1/60 s make exactly fifteen seconds.
    double elapsed;

    public float Elapsed => (float)elapsed;
    public bool Finished => elapsed >= Duration - 1e-6;
    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Duration - Elapsed));
    /// <summary>The close button appears once the video has played to its end.</summary>
    public bool CloseVisible => Finished;
    public float Progress => Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>The promotion slide on screen and how far into it (0..1) the video is.</summary>
    public (HousePromo.Slide Slide, float Phase) Current
    {
        get
        {
            var slides = HousePromo.Slides;
            float each = Duration / slides.Count;
            int i = Math.Min(slides.Count - 1, (int)(Elapsed / each));
            return (slides[i], Math.Clamp((Elapsed - i * each) / each, 0f, 1f));
        }
    }

    /// <summary>Moves the clock on; true in the one call that reaches the end.</summary>
    internal bool Advance(float seconds)
    {
        if (Finished) return false;
        elapsed = Math.Min(Duration, elapsed + seconds);
        return Finished;
    }
}
