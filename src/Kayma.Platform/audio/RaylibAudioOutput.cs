using Raylib_cs;

namespace Kayma.Platform.Audio;

/// <summary>
/// Raylib's sound device: one Sound per clip loaded from its samples through a Wave, and one alias per voice so each
/// source has its own pitch, volume and pan over the shared samples.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Raylib restarts a looped sound only at frame granularity; a longer buffer makes that seam rarer.
    const float MinLoopedSeconds = 4f;

    readonly Dictionary<(AudioClip, bool), Sound> clips = [];
    readonly Dictionary<int, Sound> aliases = [];
    int nextHandle = 1;
    bool open;

    public bool Open()
    {
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        return open;
    }

    public int CreateVoice(AudioClip clip, bool looped)
    {
        var key = (clip, looped);
        if (!clips.TryGetValue(key, out var sound)) clips[key] = sound = Load(clip, looped);
        int handle = nextHandle++;
        aliases[handle] = Raylib.LoadSoundAlias(sound);
        return handle;
    }

    static Sound Load(AudioClip clip, bool looped)
    {
        var source = clip.Samples;
        int repeats = looped && clip.Length > 0 ? Math.Max(1, (int)MathF.Ceiling(MinLoopedSeconds / clip.Length)) : 1;
        var data = new float[Math.Max(1, source.Length * repeats)];
        for (int r = 0; r < repeats; r++) source.CopyTo(data.AsSpan(r * source.Length));
        fixed (float* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)data.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            // The sound keeps its own converted copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void DestroyVoice(int voice)
    {
        if (!aliases.Remove(voice, out var s)) return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void Play(int voice) { if (aliases.TryGetValue(voice, out var s)) Raylib.PlaySound(s); }
    public void Pause(int voice) { if (aliases.TryGetValue(voice, out var s)) Raylib.PauseSound(s); }
    public void Resume(int voice) { if (aliases.TryGetValue(voice, out var s)) Raylib.ResumeSound(s); }
    public void Stop(int voice) { if (aliases.TryGetValue(voice, out var s)) Raylib.StopSound(s); }
    public bool IsVoicePlaying(int voice) => aliases.TryGetValue(voice, out var s) && Raylib.IsSoundPlaying(s);

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (!aliases.TryGetValue(voice, out var s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Dispose()
    {
        foreach (var s in aliases.Values) Raylib.UnloadSoundAlias(s);
        aliases.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        if (open) Raylib.CloseAudioDevice();
        open = false;
    }
}
