using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kayma.Platform.Audio;

/// <summary>
/// Raylib's sound device. A clip that plays once is one Sound loaded from its samples through a Wave, with an alias per
/// voice so each source has its own pitch, volume and pan over the shared samples. A looped voice is a music stream
/// over the clip's WAV bytes instead: a Sound can only be restarted after it ended, a frame late, which clicks at the
/// seam; a stream wraps inside the mixer, so the engine loops stay seamless at any pitch.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Large stream buffers: engine loops play at up to 10× and must not run dry between two frames.
    const int StreamFrames = 8192;

    sealed class RaylibVoice
    {
        public Sound Alias;
        public Music Music;
        public bool IsStream;
    }

    static readonly sbyte* WavFileType = Ascii(".wav");

    readonly Dictionary<AudioClip, Sound> sounds = [];
    readonly Dictionary<AudioClip, (nint Data, int Size)> wavs = [];
    readonly Dictionary<int, RaylibVoice> voices = [];
    int nextHandle = 1;
    bool open;

    public bool Open()
    {
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        if (open) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return open;
    }

    public int CreateVoice(AudioClip clip, bool looped)
    {
        var v = new RaylibVoice { IsStream = looped && clip.SampleCount > 0 };
        if (v.IsStream)
        {
            if (!wavs.TryGetValue(clip, out var wav)) wavs[clip] = wav = Pin(WavFile.Encode(clip));
            v.Music = Raylib.LoadMusicStreamFromMemory(WavFileType, (byte*)wav.Data, wav.Size);
            v.Music.Looping = true;
        }
        else
        {
            if (!sounds.TryGetValue(clip, out var sound)) sounds[clip] = sound = Load(clip);
            v.Alias = Raylib.LoadSoundAlias(sound);
        }
        voices[nextHandle] = v;
        return nextHandle++;
    }

    // The stream decodes from this memory while it plays, so it lives in native memory until the device closes.
    static (nint, int) Pin(byte[] bytes)
    {
        var p = NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        return ((nint)p, bytes.Length);
    }

    static sbyte* Ascii(string s)
    {
        // A tiny fixed string, kept for the life of the process.
        var p = (sbyte*)NativeMemory.Alloc((nuint)s.Length + 1);
        for (int i = 0; i < s.Length; i++) p[i] = (sbyte)s[i];
        p[s.Length] = 0;
        return p;
    }

    static Sound Load(AudioClip clip)
    {
        var data = clip.SampleCount > 0 ? clip.Samples.ToArray() : new float[1];
        fixed (float* p = data)
        {
            var wave = new Wave { SampleCount = (uint)data.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            // The sound keeps its own converted copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void DestroyVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsStream) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
        else { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
    }

    public void Play(int voice) => With(voice, m => { Raylib.StopMusicStream(m); Raylib.PlayMusicStream(m); }, Raylib.PlaySound);
    public void Pause(int voice) => With(voice, Raylib.PauseMusicStream, Raylib.PauseSound);
    public void Resume(int voice) => With(voice, Raylib.ResumeMusicStream, Raylib.ResumeSound);
    public void Stop(int voice) => With(voice, Raylib.StopMusicStream, Raylib.StopSound);

    public bool IsVoicePlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.IsStream ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Alias));

    // A Sound cannot seek in Raylib; only the streamed (looped) voices follow a new position.
    public void Seek(int voice, float seconds)
    {
        if (voices.TryGetValue(voice, out var v) && v.IsStream) Raylib.SeekMusicStream(v.Music, seconds);
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        float p = 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
        if (v.IsStream)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.SetMusicPan(v.Music, p);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
            Raylib.SetSoundPan(v.Alias, p);
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>Refills the streams that played since the last frame.</summary>
    public void Update()
    {
        foreach (var v in voices.Values)
            if (v.IsStream) Raylib.UpdateMusicStream(v.Music);
    }

    void With(int voice, Action<Music> music, Action<Sound> sound)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) music(v.Music);
        else sound(v.Alias);
    }

    public void Dispose()
    {
        foreach (var h in voices.Keys.ToArray()) DestroyVoice(h);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        foreach (var (data, _) in wavs.Values) NativeMemory.Free((void*)data);
        wavs.Clear();
        if (open) Raylib.CloseAudioDevice();
        open = false;
    }
}
