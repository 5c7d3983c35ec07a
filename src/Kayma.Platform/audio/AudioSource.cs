using Kayma.Platform.Engine;

namespace Kayma.Platform.Audio;

public enum Rolloff { Logarithmic, Linear }

/// <summary>
/// Plays a clip from an object. The playback state (playing, paused, position, the end of a clip that does not loop)
/// is kept here and advanced by the <see cref="AudioSystem"/> on real frame time × pitch, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f, minDistance = 1f, maxDistance = 500f;
    float time;
    bool playing, paused;
    AudioSystem? system;

    /// <summary>Changing the clip stops the source; setting the same clip again changes nothing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    public bool Loop { get; set; }
    /// <summary>Starts playing whenever the source becomes active.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Silences the output; the playback state runs on as if audible.</summary>
    public bool Mute { get; set; }

    /// <summary>0..1; larger or smaller values are limited.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback rate: 2 plays an octave up and ends twice as fast. 0..10.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0f, 10f); }

    /// <summary>Positional: volume falls with distance from the listener, and the sound pans.</summary>
    public bool Spatial { get; set; }
    /// <summary>Full volume up to this distance (metres).</summary>
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0.01f, value); }
    /// <summary>Linear rolloff reaches silence here; logarithmic stops falling here.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0.01f, value); }
    public Rolloff Rolloff { get; set; } = Rolloff.Logarithmic;
    /// <summary>A custom gain over distance / MaxDistance (0..1); replaces the rolloff when set.</summary>
    public Func<float, float>? RolloffCurve { get; set; }
    /// <summary>How strongly motion relative to the listener bends the pitch of a positional source; 0 switches it off.</summary>
    public float DopplerLevel { get; set => field = Math.Clamp(value, 0f, 5f); } = 1f;

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = clip is null ? 0f : Math.Clamp(value, 0f, clip.Length);
            SeekCount++;
        }
    }

    /// <summary>True while the source sits on an active object.</summary>
    public bool IsActive => system is not null;

    /// <summary>Plays the clip from its start (also when playing or paused). Does nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (clip is null || system is null) return;
        playing = true;
        paused = false;
        time = 0f;
        StartCount++;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause()
    {
        if (playing) paused = false;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0f;
    }

    /// <summary>Bumped by every Play, so the output restarts the sound even when it was still playing.</summary>
    internal int StartCount { get; private set; }

    /// <summary>Bumped by every set of <see cref="Time"/>, so the output can seek.</summary>
    internal int SeekCount { get; private set; }

    /// <summary>Moves the position on by real seconds × pitch; a clip that does not loop stops at its end.</summary>
    internal void Advance(float realSeconds)
    {
        if (!playing || paused || clip is null) return;
        float length = clip.Length;
        time += realSeconds * pitch;
        if (time < length) return;
        if (Loop && length > 0f) time %= length;
        else Stop();
    }

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        if (active)
        {
            system = AudioSystem.For(SceneObject.Engine);
            system.Add(this);
            if (PlayOnEnable) Play();
        }
        else Detach();
    }

    protected internal override void OnRemoved() => Detach();

    void Detach()
    {
        Stop();
        system?.Remove(this);
        system = null;
    }
}
