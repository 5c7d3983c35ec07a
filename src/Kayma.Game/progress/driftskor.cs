using Kayma.Game.Driving;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Progress;

/// <summary>
/// Adds drift score while a wheel's world heading and the car's speed fall into fixed bands; stores it on every
/// scoring frame so leaving the scene by any path loses nothing.
/// </summary>
public sealed class driftskor : NetworkedScript
{
    public SceneObject? tekeraçısı;
    public VehicleControl? araçkontrolsınıfı;
    public float driftskoru;
    public TextLabel? driftskoryazısı;
    public float dönüşaçısı;
    public float hız;

    readonly CachedNumberText shown = new(NumberText.OneDecimal);

    protected override void Start() => driftskoru = StoredSettings.GetFloat(StoreKeys.DriftSkoru);

    protected override void Update()
    {
        if (tekeraçısı is null || araçkontrolsınıfı is null) return;
        float h = tekeraçısı.Transform.EulerAngles.Y;
        float v = araçkontrolsınıfı.speed;
        float d = Amount(h, v);
        if (d > 0f)
        {
            driftskoru += d;
            StoredSettings.SetFloat(StoreKeys.DriftSkoru, driftskoru);
        }
        if (driftskoryazısı is not null) shown.Show(driftskoru, driftskoryazısı);
        dönüşaçısı = h;
        hız = v;
    }

    /// <summary>The score a frame earns at heading h (degrees, 0..360) and speed v; the first matching band wins.</summary>
    public static float Amount(float h, float v)
    {
        bool fast = (h > 67f && h < 69f) || (h > 74f && h < 76f);
        if (fast && v > 180f) return 5f;
        bool side = (h > 84f && h < 86f) || (h > 104f && h < 106f);
        if (!side) return 0f;
        if (v > 120f && v < 160f) return 2f;
        if (v > 80f && v < 100f) return 1f;
        if (v > 30f && v < 70f) return 0.2f;
        return 0f;
    }
}
