/*
 * Checks what the audio system asks of an output device, using FakeOutput as the recorder. Each
 * test opens a fake device on the fixture's AudioSystem, changes the source or the system, runs a
 * headless frame and then reads the recorded voice. The frame in between matters, because source
 * changes reach the device while a frame runs. Two cases go further: one refuses to open the
 * device, and one works on the store alone.
 */
using System.Numerics;
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Audio;

public class DeviceTests
{
    [Fact]
    public void Without_a_device_one_warning_line_is_logged_and_the_states_run_on()
    {
        // The log is shared by the process, so this sink is taken out again in the finally block
        // even when an assertion fails; otherwise it would go on collecting lines from later
        // tests.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var f = new AudioFixture(clipSeconds: 1f);
            Assert.False(f.System.OpenDevice(new FakeOutput(opens: false)));
            // The second refusal is there to show that the warning is not repeated: Assert.Single
            // below fails on two matching lines as well as on none.
            Assert.False(f.System.OpenDevice(new FakeOutput(opens: false)));
            f.Source.Play();
            f.Run(0.5f);
            Assert.True(f.Source.IsPlaying);
            Assert.False(f.System.HasDevice);
            Assert.Single(log.Lines, l => l.Text == AudioSystem.NoDeviceWarning && l.Level == LogLevel.Warning);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_device_voice_follows_play_pause_stop_and_is_released_with_its_source()
    {
        using var f = new AudioFixture(clipSeconds: 1f);
        var device = new FakeOutput();
        Assert.True(f.System.OpenDevice(device));
        f.Source.Volume = 0.5f;
        f.Source.Pitch = 1.5f;
        f.Source.Play();
        f.Engine.RunFrame();
        // This is a reference to the live voice object, so the later assertions read what the
        // following frames write into it. It can be fetched only after a frame has created the
        // voice.
        var v = device.Single();
        Assert.Equal((1, true, 0.5f, 1.5f), (v.Plays, v.Running, v.Volume, v.Pitch));

        f.Source.Pause();
        f.Engine.RunFrame();
        Assert.True(v.Paused);
        f.Source.UnPause();
        f.Engine.RunFrame();
        Assert.False(v.Paused);

        // Play on a source that is already playing starts it over, which the device sees as a
        // second Play on the same voice rather than as a new voice.
        f.Source.Play();
        f.Engine.RunFrame();
        Assert.Equal(2, v.Plays);

        f.Source.Stop();
        f.Engine.RunFrame();
        Assert.False(v.Running);

        // Destroying the object takes effect within the next frame, and the voice must be gone
        // from the device by the end of that same frame.
        f.Engine.Destroy(f.Object);
        f.Engine.RunFrame();
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void A_looped_voice_is_restarted_when_the_device_finishes_it_muting_silences_it_and_it_seeks_with_the_source()
    {
        using var f = new AudioFixture(clipSeconds: 1f, loop: true);
        var device = new FakeOutput();
        f.System.OpenDevice(device);
        f.Source.Play();
        f.Engine.RunFrame();
        var v = device.Single();
        Assert.True(v.Looped);
        // Plays the part of a device that reached the end of the clip by itself. The source still
        // counts as playing, so the next frame must start the voice again, and Plays goes from 1
        // to 2.
        v.Running = false;
        f.Source.Mute = true;
        f.Engine.RunFrame();
        Assert.Equal(2, v.Plays);
        Assert.Equal(0f, v.Volume);
        // Still the initial value of the fake voice: neither ordinary progress nor the restart may
        // cause a seek.
        Assert.Equal(-1f, v.SeekedTo);

        f.Source.Time = 0.75f;
        f.Engine.RunFrame();
        // The frame first moves the state on, then the device follows it there.
        Assert.Equal(0.75f + 1f / 60f, v.SeekedTo, 0.001f);
    }

    [Fact]
    public void PauseAll_pauses_the_device_voices_and_the_master_volume_reaches_the_device_and_the_store()
    {
        using var f = new AudioFixture(clipSeconds: 1f, loop: true);
        // The store is in place before the volume is set, since the setter is expected to write
        // through to it as well as to the device.
        f.Engine.Store = Kayma.Platform.Store.Store.InMemory();
        var device = new FakeOutput();
        f.System.OpenDevice(device);
        f.Source.Play();
        f.System.MasterVolume = 0.25f;
        f.Engine.RunFrame();
        Assert.Equal(0.25f, device.Master);
        Assert.Equal(0.25f, f.Engine.Store.GetFloat(AudioSystem.VolumeKey));

        f.System.PauseAll();
        f.Engine.RunFrame();
        Assert.True(device.Single().Paused);
        f.System.ResumeAll();
        f.Engine.RunFrame();
        Assert.False(device.Single().Paused);
    }

    [Fact]
    public void The_stored_master_volume_is_read_back_and_limited()
    {
        using var f = new AudioFixture();
        Assert.Equal(1f, f.System.MasterVolume);
        f.Engine.Store = Kayma.Platform.Store.Store.InMemory();
        // The value is written behind the audio system's back, so reading 0.4 from MasterVolume
        // proves that the store is consulted. Setting 3 afterwards must store the limited value 1.
        f.Engine.Store.SetFloat(AudioSystem.VolumeKey, 0.4f);
        Assert.Equal(0.4f, f.System.MasterVolume);
        f.System.MasterVolume = 3f;
        Assert.Equal(1f, f.Engine.Store.GetFloat(AudioSystem.VolumeKey));
    }

    [Fact]
    public void A_spatial_source_is_attenuated_and_panned_from_the_main_camera()
    {
        using var f = new AudioFixture(clipSeconds: 1f, loop: true);
        var device = new FakeOutput();
        f.System.OpenDevice(device);
        var cam = new SceneObject(f.Engine, "camera").AddComponent(new Camera { IsMain = true });
        cam.Transform.Position = Vector3.Zero;
        f.Source.Spatial = true;
        f.Source.MinDistance = 2f;
        f.Source.MaxDistance = 50f;
        f.Object.Transform.Position = new Vector3(8f, 0f, 0f);
        f.Source.Play();
        f.Engine.RunFrame();
        var v = device.Single();
        // The gain is minimum distance over distance: 2 / 8 = 0.25. The source lies straight along
        // +X, to the right of an unrotated camera, hence a pan of 1.
        Assert.Equal(0.25f, v.Volume, 0.001f);
        Assert.Equal(1f, v.Pan, 0.001f);

        // Placing the source before its first frame must not count as motion, so there is no
        // Doppler shift yet.
        Assert.Equal(1f, v.Pitch, 0.001f);

        // Half a turn about the vertical axis puts the unmoved source on the camera's left, so
        // only the sign of the pan flips.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        f.Engine.RunFrame();
        Assert.Equal(-1f, v.Pan, 0.001f);

        // Receding at 34.3 m/s (a fifth of a metre per headless frame) lowers the pitch by a tenth.
        f.Object.Transform.Position += new Vector3(34.3f / 60f, 0f, 0f);
        f.Engine.RunFrame();
        // With sound at 343 m/s the expected pitch is 343 / 377.3, about 0.909.
        Assert.Equal(343f / (343f + 34.3f), v.Pitch, 0.002f);
    }
}
