using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Progress;

#pragma warning disable CS8981 // the game names its components in lower case

/// <summary>
/// The drive's summary in the pause menu, the way off a map: the banked total, the best chain, the longest drift,
/// the largest angle and the personal best of this map with its car. Filled each time the menu opens.
/// </summary>
public sealed class sürüşözeti : Script
{
    public kombo? sayaç;
    public TextLabel? toplamyazısı, enİyiZincirYazısı, enUzunDriftYazısı, enBüyükAçıYazısı, rekorYazısı, rekorAracıYazısı;
    int shownBanks = -1;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (sayaç is not null && sayaç.zincir.Banks != shownBanks) Show();
    }

    public void Show()
    {
        if (sayaç is null) return;
        var z = sayaç.zincir;
        shownBanks = z.Banks;
        Set(toplamyazısı, NumberText.Points(z.Total));
        Set(enİyiZincirYazısı, NumberText.Points(z.BestChain));
        Set(enUzunDriftYazısı, NumberText.OneDecimal(z.LongestDrift) + " s");
        Set(enBüyükAçıYazısı, (int)MathF.Round(z.MaxAngle) + "°");
        bool any = sayaç.rekor > 0f;
        Set(rekorYazısı, any ? NumberText.Points(sayaç.rekor) : "—");
        rekorAracıYazısı?.Say(any && sayaç.rekoraraç >= 0 && sayaç.rekoraraç < Menu.vitrinbaşlığı.CarNames.Length ? Menu.vitrinbaşlığı.CarNames[sayaç.rekoraraç] : "");
    }

    static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
