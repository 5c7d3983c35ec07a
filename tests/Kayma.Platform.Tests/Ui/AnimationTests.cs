/*
 * Checks keyframe clips, first by sampling a track directly and then by playing clips through a
 * UiAnimation in a running UI. Setup builds a panel with an icon and two clips; the tests start a
 * clip, step frames of a sixtieth of a second and read the animated properties back.
 */
using System.Numerics;
using Kayma.Platform.Ui;

namespace Kayma.Platform.Tests.Ui;

public class AnimationTests
{
    [Theory]
    [InlineData(-1f, 0f)]     // before the first key: held
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 50f)]
    [InlineData(0.5f, 100f)]
    [InlineData(0.75f, 100f)] // a flat stretch between equal keys
    [InlineData(1.5f, 60f)]
    [InlineData(9f, 20f)]     // after the last key: held
    public void Tracks_interpolate_linearly_between_keys(float t, float expected)
    {
        // The alpha keys share one track and keep their number in X. At 1.5 the sample lies
        // halfway between 100 at 1 and 20 at 2, which gives 60.
        var clip = new UiClip("c").Alpha(0, 0).Alpha(0.5f, 100).Alpha(1, 100).Alpha(2, 20);
        Assert.Equal(expected, clip.Tracks[0].Sample(t).X, 3);
        Assert.Equal(2f, clip.Length);
    }

    static (UiFixture, UiAnimation, UiRect, Image) Setup()
    {
        var f = new UiFixture();
        var panel = UiFactory.Panel(f.Root, "panel");
        var icon = UiFactory.Image(panel.Transform, "icon");
        var anim = panel.SceneObject.AddComponent(new UiAnimation());
        anim.Add(new UiClip("aç").Position(0, new Vector2(0, -300)).Position(0.5f, Vector2.Zero).Scale(0, 0.8f).Scale(0.5f, 1f));
        // Green and blue run from 0 to 1 while red and alpha stay at 1, so Color.Y equals the
        // position within the loop.
        anim.Add(new UiClip("yanıp sönme") { Loop = true }
            .Color(0, new Vector4(1, 0, 0, 1), "icon").Color(1, new Vector4(1, 1, 1, 1), "icon"));
        return (f, anim, panel.Rect, icon);
    }

    [Fact]
    public void A_clip_shows_its_first_frame_at_once_and_stops_on_its_last()
    {
        var (f, anim, rect, _) = Setup();
        // Here the underscore is a real local that disposes the fixture when the test ends.
        using var _ = f;
        Assert.True(anim.Play("aç"));
        Assert.Equal(new Vector2(0, -300), rect.AnchoredPosition);
        Assert.Equal(new Vector2(0.8f, 0.8f), rect.Scale);
        f.Frames(15);   // a quarter second
        Assert.Equal(-150f, rect.AnchoredPosition.Y, 1);
        Assert.True(anim.IsPlaying);
        f.Frames(30);
        Assert.False(anim.IsPlaying);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(Vector2.One, rect.Scale);
    }

    [Fact]
    public void A_looping_clip_wraps_and_game_time_pauses_it()
    {
        var (f, anim, _, icon) = Setup();
        using var _ = f;
        anim.Play("yanıp sönme");
        f.Frames(90);   // 1.5 s into a 1 s loop
        Assert.True(anim.IsPlayingClip("yanıp sönme"));
        Assert.Equal(0.5f, icon.Color.Y, 2);
        f.Engine.Time.TimeScale = 0;
        f.Frames(20);
        Assert.Equal(0.5f, icon.Color.Y, 2);
        // The 20 paused frames are not made up for: 15 unscaled frames add 0.25 to the held 0.5.
        anim.UnscaledTime = true;
        f.Frames(15);
        Assert.Equal(0.75f, icon.Color.Y, 2);
    }

    [Fact]
    public void Unknown_clips_do_not_play_and_auto_play_starts_on_activation()
    {
        var (f, anim, rect, _) = Setup();
        using var _ = f;
        Assert.False(anim.Play("yok"));
        Assert.False(anim.IsPlaying);
        anim.AutoPlay = "aç";
        // The object is already active when AutoPlay is set, so it has to go off and on again to
        // be activated.
        rect.SceneObject.SetActive(false);
        rect.SceneObject.SetActive(true);
        Assert.True(anim.IsPlayingClip("aç"));
    }
}
