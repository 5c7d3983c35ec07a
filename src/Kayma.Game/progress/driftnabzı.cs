using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Progress;

#pragma warning disable CS8981 // the game names its components in lower case

/// <summary>
/// Makes the drift score's gains visible: on a frame that adds to it, the DRIFT value swells and lights up and the
/// amount added shows beside it ("+0.2"), then both settle back. Spending (red fuel) does not pulse.
/// </summary>
public sealed class driftnabzı : Script
{
    public const float PulseSeconds = 0.45f;
    const float Swell = 1.3f;

    public driftskor? drift;
    public TextLabel? değer;
    /// <summary>The "+0.2" beside the value.</summary>
    public TextLabel? eklenen;
    public Vector4 parlakrenk = new(0.36f, 0.78f, 1f, 1f);

    float last = float.NaN, pulse, baseSize;
    Vector4 baseColor;

    protected override void Start()
    {
        if (değer is null) return;
        baseSize = değer.FontSize;
        baseColor = değer.Color;
    }

    protected override void Update()
    {
        if (drift is null || değer is null) return;
        float now = drift.driftskoru;
        if (!float.IsNaN(last) && now > last)
        {
            pulse = PulseSeconds;
            if (eklenen is not null)
            {
                // A frame's gain is one band's amount; "+" and the amount as the score shows it.
                Span<char> text = stackalloc char[24];
                text[0] = '+';
                if (NumberText.OneDecimal(now - last, text[1..], out int n)) eklenen.SetText(text[..(n + 1)]);
                else eklenen.Text = "+" + NumberText.OneDecimal(now - last);
            }
        }
        last = now;
        pulse = MathF.Max(0f, pulse - Time.UnscaledDeltaTime);
        float t = pulse / PulseSeconds;
        değer.FontSize = baseSize * (1f + (Swell - 1f) * t);
        değer.Color = Vector4.Lerp(baseColor, parlakrenk, t);
        if (eklenen is null) return;
        if (eklenen.SceneObject.ActiveSelf != (pulse > 0f)) eklenen.SceneObject.SetActive(pulse > 0f);
        eklenen.Color = parlakrenk with { W = MathF.Min(1f, t * 2f) };
    }
}
