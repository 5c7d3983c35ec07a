using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Progress;

/// <summary>The main menu's fuel shop: red fuel for drift score, yellow fuel for money.</summary>
public sealed class anamenümarket : Script
{
    public const float RedPrice = 100f, RedLitres = 2f, YellowPrice = 500f, YellowLitres = 5f;

    public SceneObject? marketekranı;
    float yakıt;
    float driftskoru;
    float para;

    protected override void Start() => Read();
    protected override void Update() => Read();

    void Read()
    {
        yakıt = StoredSettings.GetFloat(StoreKeys.YakıtKayıt);
        driftskoru = StoredSettings.GetFloat(StoreKeys.DriftSkoru);
        para = StoredSettings.GetFloat(StoreKeys.Para);
    }

    public void marketekranınıaç() => marketekranı?.SetActive(true);
    public void marketekranınıkapat() => marketekranı?.SetActive(false);

    public void kırmızıyakıtsatınal() => Sell(ref driftskoru, RedPrice, RedLitres, StoreKeys.DriftSkoru, "yeterli miktarda ds yok", GameTexts.NotEnoughDrift(RedPrice));

    public void sarıyakıtsatınal() => Sell(ref para, YellowPrice, YellowLitres, StoreKeys.Para, "yeterli miktarda dp yok", GameTexts.NotEnoughMoney(YellowPrice));

    /// <summary>Fuel first, then the payment; a short balance is logged and the player told why.</summary>
    void Sell(ref float balance, float price, float litres, string balanceKey, string refusal, string toast)
    {
        if (!Balance.Covers(balance, price))
        {
            Log.Info(refusal);
            Scenes.Toast.Show(toast);
            return;
        }
        yakıt += litres;
        StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
        balance = Balance.After(balance, price);
        StoredSettings.SetFloat(balanceKey, balance);
    }

    /// <summary>Green fuel is not on sale yet.</summary>
    public void yeşilyakıtsatınal() { }
}
