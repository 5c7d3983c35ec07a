/*
 * Stands in for a sound device by keeping voices in a dictionary and noting the calls made on
 * them. Tests read the fields directly and may also write them, for example clearing Running to
 * act out a voice that has ended. Nothing here advances with time, so a voice runs until a call or
 * a test stops it.
 */
using Kayma.Platform.Audio;

namespace Kayma.Platform.Tests.Audio;

/// <summary>A sound device that records what the audio system asks of it; its voices "finish" when told to.</summary>
sealed class FakeOutput(bool opens = true) : IAudioOutput
{
    public sealed class FakeVoice
    {
        public AudioClip Clip = null!;
        public bool Looped, Running, Paused;
        public int Plays;
        /// <summary>
        /// The -1 start value means no seek has happened, as a real position is not negative.
        /// </summary>
        public float Volume, Pitch, Pan, SeekedTo = -1f;
    }

    public readonly Dictionary<int, FakeVoice> Voices = [];
    public int Destroyed;
    public float Master = -1f;
    int next;

    public bool Open() => opens;

    public int CreateVoice(AudioClip clip, bool looped)
    {
        // Incrementing first makes ids start at 1, and ids are not reused after a voice is
        // destroyed.
        Voices[++next] = new FakeVoice { Clip = clip, Looped = looped };
        return next;
    }

    /// <summary>
    /// Only a voice that was still present is counted, so destroying it twice adds one.
    /// </summary>
    public void DestroyVoice(int voice) { if (Voices.Remove(voice)) Destroyed++; }
    /// <summary>
    /// An unknown or destroyed id throws here, as in the other calls that index Voices, which fails
    /// the test.
    /// </summary>
    public void Play(int voice) { var v = Voices[voice]; v.Plays++; v.Running = true; v.Paused = false; }
    public void Pause(int voice) => Voices[voice].Paused = true;
    public void Resume(int voice) => Voices[voice].Paused = false;
    public void Stop(int voice) => Voices[voice].Running = false;
    public bool IsVoicePlaying(int voice) => Voices[voice].Running && !Voices[voice].Paused;

    public void Seek(int voice, float seconds) => Voices[voice].SeekedTo = seconds;

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        var v = Voices[voice];
        (v.Volume, v.Pitch, v.Pan) = (volume, pitch, pan);
    }

    public void SetMasterVolume(float volume) => Master = volume;
    public void Update() { }
    public void Dispose() { }

    /// <summary>
    /// Fails unless exactly one voice exists.
    /// </summary>
    public FakeVoice Single() => Assert.Single(Voices).Value;
}
