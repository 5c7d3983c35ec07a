/*
 * Drives red and blue lamps and a siren from one flag. While activeLight is set, Update advances a
 * step counter, keeps the siren playing and maps the step to lamps. Once it is cleared, Update
 * darkens the lamps and mutes the siren.
 */
using Kayma.Platform.Audio;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Game.Driving;

/// <summary>The police car's light bar and siren: a twelve-step red/blue flash pattern while switched on.</summary>
public sealed class PoliceLights : Script
{
    public bool activeLight = true;
    /// <summary>
    /// Steps per second: timer falls from 1 at this rate, so 20 gives a step about every 0.05 s,
    /// and at most one per frame.
    /// </summary>
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public AudioClip[] policeAudioClips = [];
    public Light[] RedLights = [];
    public Light[] BlueLights = [];
    public float timer;
    public int lightNum;

    protected override void OnCreate()
    {
        if (policeAudioClips.Length > 0 && policeAudioSource is not null) policeAudioSource.Clip = RandomClip();
    }

    AudioClip RandomClip() => policeAudioClips[Engine.Random.Next(0, policeAudioClips.Length)];

    protected override void Update()
    {
        if (!activeLight)
        {
            // Mute doubles as the mark that switching off was handled, so a new clip is drawn once
            // per switch-off, not each frame.
            if (policeAudioSource is { Mute: false })
            {
                if (policeAudioClips.Length > 0) policeAudioSource.Clip = RandomClip();
                policeAudioSource.Mute = true;
            }
            Set(RedLights, false);
            Set(BlueLights, false);
            return;
        }
        timer = StepToward(timer, 0f, Time.DeltaTime * time);
        if (timer == 0f)
        {
            lightNum = lightNum + 1 == 13 ? 1 : lightNum + 1;
            timer = 1f;
        }
        if (policeAudioSource is not null)
        {
            policeAudioSource.Mute = false;
            if (!policeAudioSource.IsPlaying) policeAudioSource.Play();
        }
        // Steps 9 to 12 match no case, so the darkness set by step 8 holds until step 1 lights red
        // again.
        switch (lightNum)
        {
            case 1 or 3: Set(RedLights, true); Set(BlueLights, false); break;
            case 5 or 7: Set(BlueLights, true); Set(RedLights, false); break;
            case 2 or 4 or 6 or 8: Set(RedLights, false); Set(BlueLights, false); break;
        }
    }

    static void Set(Light[] lights, bool on)
    {
        foreach (var l in lights) l.Enabled = on;
    }
}
