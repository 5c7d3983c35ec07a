namespace Kayma.Platform.Ui;

/// <summary>
/// Plays named <see cref="UiClip"/>s on this object and the objects below it; one clip at a time. A clip that
/// does not loop stops on its last key. Time is the game's (0 while paused) unless <see cref="UnscaledTime"/>.
/// </summary>
public sealed class UiAnimation : UiElement
{
    public List<UiClip> Clips { get; } = [];
    /// <summary>A clip played whenever the object becomes active.</summary>
    public string? AutoPlay { get; set; }
    public bool UnscaledTime { get; set; }

    public UiClip? Current { get; private set; }
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }

    public bool IsPlayingClip(string name) => IsPlaying && Current?.Name == name;

    public UiAnimation Add(UiClip clip)
    {
        Clips.RemoveAll(c => c.Name == clip.Name);
        Clips.Add(clip);
        return this;
    }

    /// <summary>Starts a clip from its beginning and shows its first frame at once; false for an unknown name.</summary>
    public bool Play(string name)
    {
        var clip = Clips.Find(c => c.Name == name);
        if (clip is null)
        {
            Kayma.Platform.Engine.Log.Warning($"UiAnimation on '{Name}' has no clip '{name}'");
            return false;
        }
        Current = clip;
        Time = 0;
        IsPlaying = true;
        clip.Apply(SceneObject, 0);
        return true;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnAttachedActiveChanged(bool active)
    {
        if (active && AutoPlay is { } name) Play(name);
        else if (!active) IsPlaying = false;
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Current is null) return;
        Time += dt;
        float length = Current.Length;
        if (Current.Loop && length > 0) Time %= length;
        else if (Time >= length)
        {
            Time = length;
            IsPlaying = false;
        }
        Current.Apply(SceneObject, Time);
    }
}
