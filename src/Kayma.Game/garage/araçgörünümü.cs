using System.Numerics;
using Kayma.Game.Assets;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Game.Garage;

/// <summary>
/// A car model's look: the paint on its panels' materials, the rim design and colour of its wheels, the body's
/// stance over the wheels and the livery stripe. Only materials, wheel meshes and the panels' positions change.
/// </summary>
public sealed class araçgörünümü : Script
{
    const int Dark = 0x1A1B1F, Light = 0xF2F2F2;

    /// <summary>The painted panels, the stripe and the four wheels (right side first on each axle).</summary>
    public MeshRenderer[] boya = [];
    public MeshRenderer? şerit;
    public MeshRenderer[] tekerler = [];
    public float tekeryarıçapı = 0.4f;
    /// <summary>Everything that rides on the springs: moved up or down by the ride height.</summary>
    public Transform[] kasa = [];
    Vector3[] kasakonumu = [];
    // The models are built with the first design.
    int shownRim;

    /// <summary>The look shown now.</summary>
    public CarLook Görünüm { get; private set; }

    public void Uygula(CarLook look)
    {
        if (kasakonumu.Length != kasa.Length) kasakonumu = [.. kasa.Select(t => t.LocalPosition)];
        var paint = Rgb.Color(look.Paint);
        foreach (var r in boya) r.Material.Color = paint;
        if (şerit is not null)
        {
            şerit.SceneObject.SetActive(look.Stripe);
            // A stripe that stands out: white on a dark paint, near-black on a light one.
            şerit.Material.Color = Rgb.Color(Rgb.Luma(look.Paint) > 0.55f ? Dark : Light);
        }
        var rimColor = Rgb.Color(look.RimColor);
        Mesh? right = null, left = null;
        foreach (var w in tekerler)
        {
            w.Material.Color = rimColor;
            if (look.Rim == shownRim) continue;
            w.Mesh = w.Transform.LocalPosition.X > 0
                ? right ??= CarModels.SharedWheel(Engine, look.Rim, tekeryarıçapı, 1f)
                : left ??= CarModels.SharedWheel(Engine, look.Rim, tekeryarıçapı, -1f);
        }
        shownRim = look.Rim;
        var lift = new Vector3(0, look.Height / 100f, 0);
        for (int i = 0; i < kasa.Length; i++) kasa[i].LocalPosition = kasakonumu[i] + lift;
        Görünüm = look;
    }
}
