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

    public void kırmızıyakıtsatınal()
    {
        if (driftskoru < RedPrice)
        {
            Log.Info("yeterli miktarda ds yok");
            return;
        }
        yakıt += RedLitres;
        StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
        driftskoru -= RedPrice;
        StoredSettings.SetFloat(StoreKeys.DriftSkoru, driftskoru);
    }

    public void sarıyakıtsatınal()
    {
        if (para < YellowPrice)
        {
            Log.Info("yeterli miktarda dp yok");
            return;
        }
        yakıt += YellowLitres;
        StoredSettings.SetFloat(StoreKeys.YakıtKayıt, yakıt);
        para -= YellowPrice;
        StoredSettings.SetFloat(StoreKeys.Para, para);
    }

    /// <summary>Green fuel is not on sale yet.</summary>
    public void yeşilyakıtsatınal() { }
}
