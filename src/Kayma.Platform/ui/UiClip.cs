using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Ui;

public enum UiProperty { Position, Scale, Color, Alpha }

/// <summary>Keyframes of one property of one object (a path below the animated object; "" for itself).</summary>
public sealed class UiTrack(UiProperty property, string path)
{
    public UiProperty Property { get; } = property;
    public string Path { get; } = path;
    public List<(float Time, Vector4 Value)> Keys { get; } = [];

    /// <summary>The value at a time: linear between keys, held before the first and after the last.</summary>
    public Vector4 Sample(float t)
    {
        if (Keys.Count == 0) return Vector4.Zero;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            if (t > Keys[i].Time) continue;
            var (t0, v0) = Keys[i - 1];
            var (t1, v1) = Keys[i];
            return t1 <= t0 ? v1 : Vector4.Lerp(v0, v1, (t - t0) / (t1 - t0));
        }
        return Keys[^1].Value;
    }
}

/// <summary>
/// A named animation of UI rectangles: position (anchored), scale, colour of the image or label, and alpha.
/// Built with the key methods, e.g. <c>new UiClip("blink") { Loop = true }.Alpha(0, 1).Alpha(0.5f, 0.2f).Alpha(1, 1)</c>.
/// </summary>
public sealed class UiClip(string name)
{
    public string Name { get; } = name;
    public bool Loop { get; set; }
    public List<UiTrack> Tracks { get; } = [];

    /// <summary>The time of the last key.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            foreach (var t in Tracks) if (t.Keys.Count > 0) l = MathF.Max(l, t.Keys[^1].Time);
            return l;
        }
    }

    public UiClip Key(UiProperty property, float time, Vector4 value, string path = "")
    {
        var track = Tracks.Find(t => t.Property == property && t.Path == path);
        if (track is null) Tracks.Add(track = new UiTrack(property, path));
        int at = track.Keys.FindLastIndex(k => k.Time <= time) + 1;
        track.Keys.Insert(at, (time, value));
        return this;
    }

    public UiClip Position(float time, Vector2 p, string path = "") => Key(UiProperty.Position, time, new Vector4(p, 0, 0), path);
    public UiClip Scale(float time, Vector2 s, string path = "") => Key(UiProperty.Scale, time, new Vector4(s, 0, 0), path);
    public UiClip Scale(float time, float s, string path = "") => Scale(time, new Vector2(s, s), path);
    public UiClip Color(float time, Vector4 c, string path = "") => Key(UiProperty.Color, time, c, path);
    public UiClip Alpha(float time, float a, string path = "") => Key(UiProperty.Alpha, time, new Vector4(a, 0, 0, 0), path);

    /// <summary>Sets every track's property on the objects below a root at a time of the clip.</summary>
    public void Apply(SceneObject root, float time)
    {
        foreach (var track in Tracks)
        {
            var target = track.Path.Length == 0 ? root : root.Transform.Find(track.Path)?.SceneObject;
            if (target is null) continue;
            var v = track.Sample(time);
            var rect = target.GetComponent<UiRect>();
            switch (track.Property)
            {
                case UiProperty.Position when rect is not null: rect.AnchoredPosition = new Vector2(v.X, v.Y); break;
                case UiProperty.Scale when rect is not null: rect.Scale = new Vector2(v.X, v.Y); break;
                case UiProperty.Alpha when rect is not null: rect.Alpha = v.X; break;
                case UiProperty.Color:
                    if (target.GetComponent<Image>() is { } img) img.Color = v;
                    else if (target.GetComponent<TextLabel>() is { } label) label.Color = v;
                    break;
            }
        }
    }
}
