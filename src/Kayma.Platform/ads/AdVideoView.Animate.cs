using System.Globalization;
using System.Numerics;

namespace Kayma.Platform.Ads;

// The animation, set each frame from the video's clock alone (real time, not game time).
sealed partial class AdVideoView
{
    int shownSeconds = -1;

    public void Show(HouseVideo video)
    {
        var (slide, phase) = video.Current;
        float t = video.Elapsed;
        background.Color = slide.Ground * 0.55f + new Vector4(0, 0, 0, 0.45f);
        ground.Color = slide.Ground;

        bool map = slide.Kind == HousePromo.SlideKind.Map;
        road.SceneObject.SetActive(!map);
        car.Rect.SceneObject.SetActive(!map);
        foreach (var p in puffs) p.SceneObject.SetActive(!map);
        for (int i = 0; i < TrackDots; i++)
        {
            track[i].SceneObject.SetActive(map);
            trackLine[i].SceneObject.SetActive(map);
        }
        if (map) Track(t, slide);
        else Drive(t, phase, slide);

        // Titles slide in at the start of each slide.
        float ease = 1f - MathF.Pow(1f - Math.Clamp(phase * 4f, 0f, 1f), 3f);
        titles.AnchoredPosition = new Vector2((ease - 1f) * 1400f, 0f);
        // Said again only when the slide changes: a steady frame makes no garbage.
        if (title.Key != slide.Title) title.Say(slide.Title);
        if (line.Key != slide.Line) line.Say(slide.Line);

        progress.FillAmount = video.Progress;
        // The ring's edge warms from white to orange as the seconds run out.
        ring.Color = Vector4.Lerp(new(1f, 1f, 1f, 0.9f), new(1f, 0.67f, 0.16f, 1f), video.Progress);
        // A new text only when the second changes, so a steady frame makes no garbage.
        if (video.SecondsLeft != shownSeconds)
        {
            shownSeconds = video.SecondsLeft;
            seconds.Text = shownSeconds.ToString(CultureInfo.InvariantCulture);
        }
        countdown.SceneObject.SetActive(!video.CloseVisible);
        Close.SceneObject.SetActive(video.CloseVisible);
        Skip.SceneObject.SetActive(!video.CloseVisible);
        reward.SceneObject.SetActive(video.CloseVisible);
    }

    /// <summary>Lane lines rush by; the car swings across the screen with smoke behind it.</summary>
    void Drive(float t, float phase, HousePromo.Slide slide)
    {
        for (int i = 0; i < Dashes; i++)
        {
            float x = ((i * 300f - t * 900f) % 2400f + 2400f) % 2400f - 150f;
            dashes[i].Rect.AnchoredPosition = new Vector2(x, 0f);
        }
        var at = new Vector2(520f + 600f * phase + MathF.Sin(t * 2.2f) * 40f, MathF.Sin(t * 1.7f) * 24f);
        car.Paint(slide.Body);
        car.Place(new(0f, 0.36f), at);
        for (int i = 0; i < Puffs; i++)
        {
            float age = (i + 1) / (float)Puffs;
            var puff = puffs[i];
            puff.Rect.AnchorMin = puff.Rect.AnchorMax = new(0f, 0.3f);
            puff.Rect.AnchoredPosition = at + new Vector2(-260f - 90f * i, 20f * MathF.Sin(t * 3f + i));
            puff.Rect.Size = new Vector2(50f + 70f * age);
            puff.CornerRadius = puff.Rect.Size.X / 2f;
            puff.Color = new(0.9f, 0.9f, 0.9f, 0.6f * (1f - age));
        }
    }

    static void PlaceDot(Ui.Image dot, Vector2 at)
    {
        dot.Rect.AnchorMin = dot.Rect.AnchorMax = Vector2.Zero;
        dot.Rect.AnchoredPosition = at;
    }

    /// <summary>A winding road scrolls past over the map's ground.</summary>
    void Track(float t, HousePromo.Slide slide)
    {
        for (int i = 0; i < TrackDots; i++)
        {
            float x = i * (1920f / (TrackDots - 1));
            var at = new Vector2(x, 480f + MathF.Sin(x / 1920f * 6f + t * 1.5f) * 150f);
            PlaceDot(track[i], at);
            PlaceDot(trackLine[i], at);
            trackLine[i].Color = slide.Body with { W = 0.8f };
        }
    }
}
