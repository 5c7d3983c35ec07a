namespace Kayma.Game.Assets;

public enum EngineLoad { Idle, Low, High }

/// <summary>The character of one car's engine; the loops for each load are built from it.</summary>
/// <param name="Firing">Firing frequency (Hz) of the low and high loops at pitch 1; the car controller pitches them up with revs.</param>
/// <param name="IdleFiring">Firing frequency of the idle loop, which always plays at pitch 1.</param>
/// <param name="Lope">Strength of the half orders: uneven firing, the burble of a big engine.</param>
/// <param name="Tilt">How fast the harmonics fall (higher is darker).</param>
/// <param name="Resonances">Exhaust resonances (Hz) that lift the harmonics near them.</param>
/// <param name="Noise">Combustion and intake noise level.</param>
/// <param name="Grit">Sawtooth grit level.</param>
/// <param name="Drive">Saturation drive.</param>
/// <param name="Cutoff">Low-pass cutoff of the high loop; lower loads are darker.</param>
/// <param name="Seed">Random seed: phases and noise.</param>
internal sealed record EngineVoice(
    string Car, double Firing, double IdleFiring, float Lope, float Tilt, float[] Resonances,
    float Noise, float Grit, float Drive, float Cutoff, int Seed)
{
    /// <summary>Police car: a deep V8 burble.</summary>
    public static readonly EngineVoice Police = new("police", 38, 54, 0.65f, 1.15f, [95, 230, 520], 0.22f, 0.10f, 1.6f, 2400, 11);

    /// <summary>Old car: a tired, rattly four.</summary>
    public static readonly EngineVoice Old = new("old", 46, 52, 0.40f, 1.0f, [140, 410, 900], 0.38f, 0.22f, 2.2f, 2000, 23);

    /// <summary>Rally car: a raspy, high-revving turbo four.</summary>
    public static readonly EngineVoice Rally = new("rally", 52, 62, 0.22f, 0.75f, [180, 650, 1500], 0.30f, 0.16f, 2.8f, 3600, 37);

    public static readonly EngineVoice[] ByCarIndex = [Police, Old, Rally];
}
