namespace Kayma.Platform.Audio;

/// <summary>A sound device as the audio system drives it: one voice per playing source, addressed by a handle.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>Opens the device; false when there is none.</summary>
    bool Open();
    /// <summary>A voice that plays the clip; a looped one runs on by itself, or is restarted by the caller when it ends.</summary>
    int CreateVoice(AudioClip clip, bool looped);
    void DestroyVoice(int voice);
    void Play(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    bool IsVoicePlaying(int voice);
    /// <summary>Moves a playing voice to a position in seconds of its clip, where the device can.</summary>
    void Seek(int voice, float seconds);
    /// <summary>Volume 0..1, pitch as a rate (above 0), pan -1 (left) .. 1 (right).</summary>
    void SetVoice(int voice, float volume, float pitch, float pan);
    void SetMasterVolume(float volume);
    /// <summary>Once a frame, after the voices were set: keeps streamed voices fed.</summary>
    void Update();
}
