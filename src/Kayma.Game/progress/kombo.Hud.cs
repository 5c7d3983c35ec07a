using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Progress;

#pragma warning disable CS8981 // the game names its components in lower case

// The meter under Canvas/kombo: the live chain while one runs, then for a moment what became of it.
public sealed partial class kombo
{
    /// <summary>How long "+1,234" or "KAYBEDİLDİ" stays up, seconds of real time (it also fades out under the pause menu).</summary>
    public const float FlashSeconds = 1.6f;
    public const string LostText = "KAYBEDİLDİ";
    public static readonly Vector4 BankColor = new(0.45f, 0.95f, 0.55f, 1f), LostColor = new(1f, 0.3f, 0.25f, 1f);

    public SceneObject? komboekranı;
    public TextLabel? puanyazısı, çarpanyazısı, açıyazısı, toplamyazısı, bankayazısı, kayıpyazısı;
    /// <summary>The live part (points, multiplier, angle), hidden while a flash shows.</summary>
    public SceneObject? canlı;
    /// <summary>Fills while the car has stopped drifting: when it is full the chain banks.</summary>
    public Image? bekleme;
    /// <summary>A HUD group the meter goes with: while the filming switch hides it, the meter stays hidden too.</summary>
    public SceneObject? hudgrubu;

    static readonly string[] MultiplierTexts = Enumerable.Range(0, 21).Select(i => "x" + (1f + 0.2f * i).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] AngleTexts = Enumerable.Range(0, 181).Select(i => i + "°").ToArray();

    readonly CachedNumberText shownPoints = new(NumberText.Points), shownTotal = new(NumberText.Points);
    int shownBanks, shownLosses;
    float bankFlash, lostFlash;

    void ShowMeter()
    {
        if (zincir.Banks != shownBanks)
        {
            shownBanks = zincir.Banks;
            bankFlash = FlashSeconds;
            lostFlash = 0f;
            if (bankayazısı is not null)
            {
                Span<char> text = stackalloc char[48];
                text[0] = '+';
                if (NumberText.Points(zincir.LastBank, text[1..], out int n)) bankayazısı.SetText(text[..(n + 1)]);
                else bankayazısı.Text = "+" + NumberText.Points(zincir.LastBank);
            }
        }
        if (zincir.Losses != shownLosses)
        {
            shownLosses = zincir.Losses;
            lostFlash = FlashSeconds;
            bankFlash = 0f;
        }
        float dt = Time.UnscaledDeltaTime;
        bankFlash = MathF.Max(0f, bankFlash - dt);
        lostFlash = MathF.Max(0f, lostFlash - dt);

        bool running = zincir.Running;
        bool flash = !running && (bankFlash > 0f || lostFlash > 0f);
        if (komboekranı is null) return;
        bool filming = hudgrubu is { ActiveSelf: false };
        SetActive(komboekranı, (running || flash) && !filming);
        if ((!running && !flash) || filming) return;
        SetActive(canlı, running);
        SetActive(bankayazısı?.SceneObject, flash && bankFlash > 0f);
        SetActive(kayıpyazısı?.SceneObject, flash && lostFlash > 0f);
        if (running)
        {
            if (puanyazısı is not null) shownPoints.Show(MathF.Floor(zincir.Unbanked), puanyazısı);
            if (çarpanyazısı is not null) çarpanyazısı.Text = MultiplierTexts[zincir.MultiplierSteps];
            if (açıyazısı is not null)
            {
                açıyazısı.Text = AngleTexts[Math.Clamp((int)MathF.Round(zincir.Angle), 0, 180)];
                açıyazısı.Color = zincir.Drifting ? UiTheme.Text : UiTheme.TextDim;
            }
            if (bekleme is not null) bekleme.FillAmount = zincir.BankProgress;
        }
        if (toplamyazısı is not null) shownTotal.Show(zincir.Total, toplamyazısı);
        Fade(bankayazısı, bankFlash, BankColor);
        Fade(kayıpyazısı, lostFlash, LostColor);
    }

    static void SetActive(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }

    // Full for most of the flash, fading over its last third.
    static void Fade(TextLabel? label, float left, Vector4 color)
    {
        if (label is null || left <= 0f) return;
        label.Color = color with { W = Math.Clamp(left / (FlashSeconds / 3f), 0f, 1f) };
    }
}
