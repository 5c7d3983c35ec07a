/*
 * Checks the playing, paused and stopped states of an AudioSource and how its position moves, with
 * no output device opened. Tests drive the source through the fixture and let time pass with Run,
 * which steps frames of 1/60 s. Calls such as Play, Pause and Stop are expected to change the
 * state at once, while the position advances only as frames run. Positions are compared with a
 * tolerance of 0.02 s, a little more than one frame.
 */
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Audio;

public class PlaybackStateTests
{
    /// <summary>
    /// The bounds lie on either side of 1 / pitch seconds. At pitch 2 the clip should end after 0.5
    /// s: 27 frames (0.45 s) bring it to position 0.9, and 6 more carry it past the end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.95f, 2.05f)]
    public void A_clip_that_does_not_loop_ends_after_length_over_pitch(float pitch, float stillPlayingAt, float endedBy)
    {
        using var f = new AudioFixture(clipSeconds: 1f);
        f.Source.Pitch = pitch;
        f.Source.Play();
        Assert.True(f.Source.IsPlaying);
        f.Run(stillPlayingAt);
        Assert.True(f.Source.IsPlaying);
        // Time is a position within the clip, not elapsed time, so it grows by pitch seconds for
        // each real second.
        Assert.Equal(stillPlayingAt * pitch, f.Source.Time, 0.02f);
        f.Run(endedBy - stillPlayingAt);
        Assert.False(f.Source.IsPlaying);
        // Ending by itself leaves the source as Stop does, with the position back at 0.
        Assert.Equal(0f, f.Source.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var f = new AudioFixture(clipSeconds: 1f, loop: true);
        f.Source.Play();
        // 2.5 s is two full passes of the one-second clip plus half of a third, so the position
        // must read 0.5.
        f.Run(2.5f);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0.5f, f.Source.Time, 0.02f);
    }

    [Fact]
    public void Pause_keeps_the_position_unpause_goes_on_and_stop_resets()
    {
        using var f = new AudioFixture(clipSeconds: 2f);
        f.Source.Play();
        f.Run(0.5f);
        f.Source.Pause();
        // A full second passes while paused; a position that still advanced would read 1.5 instead
        // of 0.5.
        f.Run(1f);
        Assert.False(f.Source.IsPlaying);
        Assert.True(f.Source.IsPaused);
        Assert.Equal(0.5f, f.Source.Time, 0.02f);

        f.Source.UnPause();
        f.Run(0.5f);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(1f, f.Source.Time, 0.02f);

        f.Source.Stop();
        Assert.False(f.Source.IsPlaying || f.Source.IsPaused);
        Assert.Equal(0f, f.Source.Time);
        // UnPause resumes only a paused source. After Stop there is nothing to resume, so it must
        // not act as Play.
        f.Source.UnPause();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_even_when_paused()
    {
        using var f = new AudioFixture(clipSeconds: 2f);
        f.Source.Play();
        f.Run(0.5f);
        f.Source.Pause();
        // Unlike UnPause, which would go on from 0.5, Play on a paused source goes back to 0.
        f.Source.Play();
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0f, f.Source.Time);
    }

    [Fact]
    public void Audio_runs_on_real_time_so_a_time_scale_of_0_does_not_hold_it()
    {
        using var f = new AudioFixture(clipSeconds: 1f);
        // Game time stands still from here, yet the clip must reach 0.5 s and then end, with 1.1 s
        // run in total.
        f.Engine.Time.TimeScale = 0f;
        f.Source.Play();
        f.Run(0.5f);
        Assert.Equal(0.5f, f.Source.Time, 0.02f);
        f.Run(0.6f);
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void PauseAll_freezes_every_source_until_ResumeAll()
    {
        using var f = new AudioFixture(clipSeconds: 1f);
        f.Source.Play();
        f.Run(0.25f);
        f.System.PauseAll();
        f.Run(2f);
        // A system-wide pause holds the position without changing the state of the source:
        // IsPlaying stays true, where the source's own Pause would make it false.
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0.25f, f.Source.Time, 0.02f);
        f.System.ResumeAll();
        f.Run(0.25f);
        Assert.Equal(0.5f, f.Source.Time, 0.02f);
    }

    [Fact]
    public void A_source_on_an_object_that_becomes_inactive_stops_and_cannot_play_until_active_again()
    {
        using var f = new AudioFixture(clipSeconds: 1f, loop: true);
        var parent = new SceneObject(f.Engine, "car");
        f.Object.Transform.SetParent(parent.Transform);
        f.Source.Play();
        f.Run(0.2f);

        // Only the parent is switched off. The source has to notice through the hierarchy, stop at
        // once without a frame, and leave the system's list.
        parent.SetActive(false);
        Assert.False(f.Source.IsPlaying);
        f.Source.Play();
        Assert.False(f.Source.IsPlaying);
        Assert.DoesNotContain(f.Source, f.System.Sources);

        parent.SetActive(true);
        // The source does not resume by itself here, because PlayOnEnable is not set; Play has to
        // be called again.
        f.Source.Play();
        Assert.True(f.Source.IsPlaying);
    }

    [Fact]
    public void PlayOnEnable_plays_each_time_the_source_becomes_active()
    {
        using var f = new AudioFixture();
        var obj = new SceneObject(f.Engine, "siren");
        // The object is inactive before the component is added, so adding it must not start
        // playback; activation does.
        obj.SetActive(false);
        var s = obj.AddComponent(new AudioSource { Clip = AudioFixture.Clip(1f), PlayOnEnable = true });
        Assert.False(s.IsPlaying);
        obj.SetActive(true);
        Assert.True(s.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Destroying_the_object_stops_its_source_and_drops_it_at_the_end_of_the_frame()
    {
        using var f = new AudioFixture(clipSeconds: 1f, loop: true);
        f.Source.Play();
        f.Engine.Destroy(f.Object);
        // Destroy is deferred, so a frame has to run before the source is gone from the list.
        f.Engine.RunFrame();
        Assert.False(f.Source.IsPlaying);
        Assert.Empty(f.System.Sources);
    }

    [Fact]
    public void Changing_the_clip_stops_but_setting_the_same_clip_does_not()
    {
        using var f = new AudioFixture(clipSeconds: 1f);
        f.Source.Play();
        // Assigning the clip already held must be a no-op, or code that sets it repeatedly would
        // cut the sound. A different clip object stops playback even with the same length.
        f.Source.Clip = f.Source.Clip;
        Assert.True(f.Source.IsPlaying);
        f.Source.Clip = AudioFixture.Clip(1f);
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing_and_volume_is_limited()
    {
        using var f = new AudioFixture();
        f.Source.Clip = null;
        f.Source.Play();
        Assert.False(f.Source.IsPlaying);
        // Volume is held in the range 0 to 1, and out-of-range values are pulled to the nearer end
        // rather than refused.
        f.Source.Volume = 10f;
        Assert.Equal(1f, f.Source.Volume);
        f.Source.Volume = -1f;
        Assert.Equal(0f, f.Source.Volume);
    }
}
