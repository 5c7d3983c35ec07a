/*
 * Mirrors the playback state kept in each AudioSource onto a sound device, one voice per source
 * that has needed one. Each sync compares the source with what its voice was last told and sends
 * the difference: create or destroy, start, seek, pause, then volume, pitch and pan. The state
 * flows one way, from source to voice, so the game behaves the same without a device. OpenDevice
 * must succeed before SyncOutput runs, and Dispose ends the output for good.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Audio;

// The sound device side: voices that follow the engine-kept states.
public sealed partial class AudioSystem
{
    public const string NoDeviceWarning = "Audio: no sound device could be opened; the game runs on without sound";

    /// <summary>
    /// What the device was last told about one source; clip and looping are fixed when the voice is
    /// created.
    /// </summary>
    sealed class Voice(int handle, AudioClip clip, bool looped)
    {
        public readonly int Handle = handle;
        public readonly AudioClip Clip = clip;
        public readonly bool Looped = looped;
        public int StartCount = -1, SeekCount;
        public bool Started, DevicePaused;
        /// <summary>
        /// Null means no usable previous position, so the next velocity is zero.
        /// </summary>
        public Vector3? LastPosition;
    }

    readonly Dictionary<AudioSource, Voice> voices = [];
    IAudioOutput? output;
    bool deviceTried;
    /// <summary>
    /// Below any volume of zero or more, so the first sync sends the master volume.
    /// </summary>
    float lastMaster = -1f;
    Vector3? lastListenerPosition;

    /// <summary>True once a sound device is open and playing the sources.</summary>
    public bool HasDevice => output is not null;

    /// <summary>Opens the sound device once; without one the game runs on with a single warning line and the same states.</summary>
    public bool OpenDevice() => OpenDevice(new RaylibAudioOutput());

    /// <summary>
    /// One attempt per system: later calls, even after a failure or Dispose, just report whether an
    /// output is open.
    /// </summary>
    internal bool OpenDevice(IAudioOutput candidate)
    {
        if (deviceTried) return output is not null;
        deviceTried = true;
        bool ok;
        // A missing or unloadable native library counts as having no device.
        try { ok = candidate.Open(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { ok = false; }
        if (ok) output = candidate;
        else Log.Warning(NoDeviceWarning);
        return ok;
    }

    void SyncOutput(float realSeconds)
    {
        var o = output!;
        float master = MasterVolume;
        if (master != lastMaster) o.SetMasterVolume(lastMaster = master);

        // The renderer's camera registry already knows the main camera; no scene scan each frame.
        var listener = RenderWorld.Of(engine).MainCamera;
        // Runs without a listener too: that clears the stored position, so a camera that appears
        // later does not start with a jump.
        var listenerVelocity = Velocity(listener?.Transform.Position, ref lastListenerPosition, realSeconds);

        foreach (var s in sources)
        {
            voices.TryGetValue(s, out var v);
            // A voice cannot change its clip or looping, so either change replaces it.
            if (v is not null && (!ReferenceEquals(v.Clip, s.Clip) || v.Looped != s.Loop))
            {
                o.DestroyVoice(v.Handle);
                voices.Remove(s);
                v = null;
            }
            // A paused source keeps its voice in use, so it can resume where it was.
            bool wanted = (s.IsPlaying || s.IsPaused) && s.Clip is not null;
            if (!wanted)
            {
                if (v is { Started: true }) { o.Stop(v.Handle); v.Started = false; }
                if (v is not null) v.LastPosition = null;
                continue;
            }
            if (v is null) voices[s] = v = new Voice(o.CreateVoice(s.Clip!, s.Loop), s.Clip!, s.Loop) { SeekCount = s.SeekCount };
            Drive(o, s, v, listener, listenerVelocity, realSeconds);
        }
        o.Update();
    }

    void Drive(IAudioOutput o, AudioSource s, Voice v, Camera? listener, Vector3 listenerVelocity, float realSeconds)
    {
        // The counter catches a Play on a source that was already playing; several Plays between
        // two syncs give one restart.
        if (!v.Started || v.StartCount != s.StartCount)
        {
            o.Play(v.Handle);
            v.Started = true;
            v.DevicePaused = false;
            v.StartCount = s.StartCount;
        }
        if (v.SeekCount != s.SeekCount)
        {
            o.Seek(v.Handle, s.Time);
            v.SeekCount = s.SeekCount;
        }
        if (AllPaused || s.IsPaused)
        {
            if (!v.DevicePaused) { o.Pause(v.Handle); v.DevicePaused = true; }
            // A position from before the pause would read as a jump.
            v.LastPosition = null;
            return;
        }
        // A looped voice that the device reports as ended is started again.
        if (v.DevicePaused) { o.Resume(v.Handle); v.DevicePaused = false; }
        else if (v.Looped && !o.IsVoicePlaying(v.Handle)) o.Play(v.Handle);

        float gain = 1f, pan = 0f, doppler = 1f;
        if (s.Spatial && listener is not null)
        {
            var at = listener.Transform.Position;
            (gain, pan) = Spatializer.For(s, at, listener.Transform.Rotation);
            var position = s.Transform.Position;
            var velocity = Velocity(position, ref v.LastPosition, realSeconds);
            doppler = Spatializer.Doppler(at, listenerVelocity, position, velocity, s.DopplerLevel);
        }
        // At pitch 0 the source's clock stands still, but the device is given at least 0.01, so
        // the sound is silenced instead.
        float volume = s.Mute || s.Pitch <= 0f ? 0f : s.Volume * gain;
        o.SetVoice(v.Handle, volume, Math.Max(s.Pitch * doppler, 0.01f), pan);
    }

    /// <summary>Velocity from the position a frame ago; nothing on the first frame.</summary>
    static Vector3 Velocity(Vector3? position, ref Vector3? last, float realSeconds)
    {
        // Moving 0.5 m in a 0.02 s frame gives 25 m/s; a zero frame time gives zero instead of a
        // division by zero.
        var velocity = position is { } p && last is { } l && realSeconds > 0f ? (p - l) / realSeconds : Vector3.Zero;
        last = position;
        return velocity;
    }

    /// <summary>
    /// Does nothing for a source that never got a voice.
    /// </summary>
    void ReleaseVoice(AudioSource source)
    {
        if (output is null || !voices.Remove(source, out var v)) return;
        output.DestroyVoice(v.Handle);
    }

    /// <summary>Releases every voice and closes the device.</summary>
    public void Dispose()
    {
        if (output is null) return;
        // Voices go before the output that owns their handles is closed.
        foreach (var v in voices.Values) output.DestroyVoice(v.Handle);
        voices.Clear();
        output.Dispose();
        output = null;
    }
}
