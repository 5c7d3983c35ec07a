/*
 * Checks that refused actions in the menu explain themselves in a toast, and that paid ones stay
 * silent. A shared helper opens the menu with chosen balances; each test then calls the method
 * behind a button, runs a frame and reads the current toast and the store. The later tests deal
 * with rounding: a balance is compared with a price as the player sees it, at one decimal, and not
 * by its raw float value.
 */
using Kayma.Game.Ads;
using Kayma.Game.Menu;
using Kayma.Game.Progress;
using Kayma.Game.Scenes;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Menu;

/// <summary>Every refused action in the menu says why in a toast that fades; what succeeds says nothing.</summary>
public class RefusalTests
{
    /// <summary>
    /// The flags keep the first-run gifts from replacing the balances, and the stored name keeps
    /// the name panel closed.
    /// </summary>
    static MenuFixture Menu(float drift, float money) => new(s =>
    {
        s.SetInt("ilkoyunparasıver", 1); s.SetInt("ilkoyunyakıtıver", 1);
        s.SetString("oyuncuismi", "Deniz");
        s.SetFloat("driftskoru", drift); s.SetFloat("para", money); s.SetFloat("yakıtkayıt", 10f);
    });

    /// <summary>
    /// Refusals sit just under the price and successes exactly on it: 49.9 against 50 for the first
    /// exchange, 15344 against 15345 for the first car. A price above 999 is written with a dot
    /// between the thousands.
    /// </summary>
    [Theory]
    // action, drift, money → the toast (null: none)
    [InlineData("exchange1", 49.9f, 0f, "YETERLİ DRIFT PUANIN YOK: 50 GEREKLİ")]
    [InlineData("exchange3", 499f, 0f, "YETERLİ DRIFT PUANIN YOK: 500 GEREKLİ")]
    [InlineData("exchange1", 50f, 0f, null)]
    [InlineData("red", 99.9f, 0f, "YETERLİ DRIFT PUANIN YOK: 100 GEREKLİ")]
    [InlineData("yellow", 0f, 499f, "YETERLİ PARAN YOK: 500 GEREKLİ")]
    [InlineData("yellow", 0f, 500f, null)]
    [InlineData("car1", 0f, 15344f, "YETERLİ PARAN YOK: 15.345 GEREKLİ")]
    [InlineData("car2", 0f, 36449f, "YETERLİ PARAN YOK: 36.450 GEREKLİ")]
    [InlineData("car1", 0f, 15345f, null)]
    [InlineData("video", 0f, 0f, GameTexts.NoVideoYet)]
    [InlineData("name", 0f, 0f, "İsim en fazla 20 karakter olabilir.")]
    public void A_refused_action_says_why_and_the_toast_fades(string action, float drift, float money, string? toast)
    {
        using var m = Menu(drift, money);
        var wallet = m.Find<menübilgiçekme>();
        switch (action)
        {
            case "exchange1": wallet.driftveparaçevirme_birincidönüşüm(); break;
            case "exchange3": wallet.driftveparaçevirme_üçüncüdönüşüm(); break;
            case "red": m.Market.kırmızıyakıtsatınal(); break;
            case "yellow": m.Market.sarıyakıtsatınal(); break;
            // The buy method works on the car being shown, so the showroom is opened and stepped
            // once for car 1 and twice for car 2, with a frame after each step.
            case "car1": m.Menu.arabalarbutonu(); m.List.sonrakiaraç(); m.Frames(1); m.List.satınal(); break;
            case "car2": m.Menu.arabalarbutonu(); m.List.sonrakiaraç(); m.Frames(1); m.List.sonrakiaraç(); m.Frames(1); m.List.satınal(); break;
            case "video": m.Find<ödüllüreklam>().ödüllüreklamizle_paraödülü(); break;
            case "name": m.Find<oyuncuismigiriş>().yenioyuncuismikaydet(new string('a', 21)); break;
        }
        m.Frames(1);
        // The toast object exists even when nothing was refused; silence is a null text in it.
        var shown = Toast.Current!;
        Assert.Equal(toast, shown.Showing);
        if (toast is null) return;
        Assert.Equal(toast, UiSystem.TextOf(m.Object("bildirim/kutu/yazı")));
        // The toast's duration in frames at 60 a second, plus two so that a rounded-down count
        // does not stop just short.
        m.Frames((int)(Toast.Seconds * 60) + 2);
        Assert.Null(shown.Showing);
    }

    [Fact]
    public void The_watch_buttons_say_a_video_is_loading_until_one_is_ready_and_then_show_it()
    {
        using var m = Menu(0f, 0f);
        string Line(string button) => UiSystem.TextOf(m.Object($"Canvas/reklamizlebutonu/{button}/alt"))!;
        Assert.Equal((GameTexts.VideoLoading, GameTexts.VideoLoading), (Line("reklamizleparabutonu"), Line("reklamizleyakıtbutonu")));
        // Three seconds of frames, after which a video is ready and both buttons change their
        // line.
        m.Frames(3 * 60);
        Assert.Equal((GameTexts.WatchVideo, GameTexts.WatchVideo), (Line("reklamizleparabutonu"), Line("reklamizleyakıtbutonu")));
        m.Find<ödüllüreklam>().ödüllüreklamizle_paraödülü();
        m.Frames(1);
        Assert.Null(Toast.Current!.Showing);
        Assert.True(m.Game.LogLines.Contains("gösterildi"));
    }

    // Drift score gathers in steps of 0.2 in 32-bit floats, so a balance shown as the price falls a hair short of it.
    static float Gathered(int steps)
    {
        // Added step by step on purpose: the rounding errors pile up, so 500 steps give 99.9996,
        // where one multiplication would hide the shortfall.
        float s = 0f;
        for (int i = 0; i < steps; i++) s += 0.2f;
        return s;
    }

    /// <summary>
    /// A left value of -1 marks the refused case: 499 steps show as 99.8, which is below 100. The
    /// 1250 steps fall 0.003 short of 250 and still pay, leaving zero and not a negative balance.
    /// </summary>
    [Theory]
    // drift balance made of 0.2 steps (500 steps: 99.9996, 1250: 249.997, 250: 50.0001), the action → drift left
    [InlineData(500, "red", 0f)]
    [InlineData(1250, "exchange2", 0f)]
    [InlineData(250, "exchange1", 0.0001f)]
    [InlineData(499, "red", -1f)]
    public void A_balance_shown_as_the_price_pays_it_and_leaves_zero(int steps, string action, float left)
    {
        float drift = Gathered(steps);
        using var m = Menu(drift, 0f);
        // Read before the purchase, because the label shows the remaining balance afterwards.
        var shownText = UiSystem.TextOf(m.Object("Canvas/üstbar/drift/değer"));
        var wallet = m.Find<menübilgiçekme>();
        if (action == "red") m.Market.kırmızıyakıtsatınal();
        else if (action == "exchange1") wallet.driftveparaçevirme_birincidönüşüm();
        else wallet.driftveparaçevirme_ikincidönüşüm();
        m.Frames(1);
        if (left < 0f)
        {
            Assert.Equal(drift, m.Store.GetFloat("driftskoru"));
            Assert.NotNull(Toast.Current!.Showing);
            return;
        }
        Assert.Equal(NumberText.OneDecimal(MathF.Round(drift, 1)), shownText);
        Assert.Equal(left, m.Store.GetFloat("driftskoru"), 0.001f);
        Assert.Equal("0.0", UiSystem.TextOf(m.Object("Canvas/üstbar/drift/değer")));
        Assert.Null(Toast.Current!.Showing);
    }

    /// <summary>
    /// The balance is rounded to one decimal first: 99.95 counts as 100.0 and pays, 99.94 counts as
    /// 99.9 and does not. NaN and infinity cover no price, not even 0 in NaN's case, while the
    /// largest finite float does pay.
    /// </summary>
    [Theory]
    [InlineData(99.9996f, 100f, true)]
    [InlineData(249.997f, 250f, true)]
    [InlineData(99.94f, 100f, false)]
    [InlineData(99.95f, 100f, true)]
    [InlineData(15344.95f, 15345f, true)]
    [InlineData(15344.9f, 15345f, false)]
    [InlineData(15344.94f, 15345f, false)]
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, 100f, false)]
    [InlineData(float.MaxValue, 36450f, true)]
    [InlineData(-float.MaxValue, 0f, false)]
    public void Prices_are_compared_at_the_shown_decimal(float balance, float price, bool covers) =>
        Assert.Equal(covers, Balance.Covers(balance, price));
}
