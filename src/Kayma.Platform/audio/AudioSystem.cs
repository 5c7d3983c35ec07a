using Kayma.Platform.Engine;

namespace Kayma.Platform.Audio;

/// <summary>
/// Advances every active source's playback state once per frame on real time (a time scale of 0 does not stop audio)
/// and, where a sound device is open, mirrors the states onto it. One per engine; sources find it themselves.
/// </summary>
public sealed partial class AudioSystem : IFrameSystem, IDisposable
{
    public const string VolumeKey = "platform.audio.volume";
    static Store.FloatSetting VolumeSetting => Store.PlatformSettings.Volume;

    readonly Kayma.Platform.Engine.Engine engine;
    readonly List<AudioSource> sources = [];
    float volumeWithoutStore = 1f;

    AudioSystem(Kayma.Platform.Engine.Engine engine) => this.engine = engine;

    /// <summary>The engine's audio system; a silent one is installed on first use.</summary>
    public static AudioSystem For(Kayma.Platform.Engine.Engine engine)
    {
        foreach (var s in engine.Systems)
            if (s is AudioSystem audio) return audio;
        var created = new AudioSystem(engine);
        engine.Systems.Add(created);
        return created;
    }

    /// <summary>The sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>True while <see cref="PauseAll"/> holds every source (a rewarded video plays).</summary>
    public bool AllPaused { get; private set; }

    /// <summary>0..1 over every source; kept in the store, so the player's choice outlives the session.</summary>
    public float MasterVolume
    {
        get
        {
            var store = engine.Store;
            return store is not null && VolumeSetting.IsStoredValid(store) ? VolumeSetting.Read(store) : volumeWithoutStore;
        }
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            volumeWithoutStore = v;
            VolumeSetting.Write(engine.Store, v);
        }
    }

    /// <summary>Freezes every source where it is; IsPlaying keeps its value, positions stand still, the output is silent.</summary>
    public void PauseAll() => AllPaused = true;

    public void ResumeAll() => AllPaused = false;

    public void LateFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (!AllPaused)
            foreach (var s in sources) s.Advance(unscaledDeltaTime);
        if (output is not null) SyncOutput(unscaledDeltaTime);
    }

    internal void Add(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        sources.Remove(source);
        ReleaseVoice(source);
    }
}
