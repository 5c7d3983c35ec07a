/*
 * Polls the stored settings each frame for the car on show and the car in use, and writes the
 * car's name and its status into two labels only when either result differs from the last one
 * written.
 */
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Menu;

/// <summary>Names the car shown in the showroom and says whether it is owned or in use.</summary>
public sealed class vitrinbaşlığı : Script
{
    public static readonly string[] CarNames = ["POLİS ARABASI", "ESKİ ARABA", "RALLİ ARABASI"];

    public menükontrol? menu;
    public TextLabel? başlık;
    TextLabel? durum;
    /// <summary>
    /// The computed state is 0, 1 or 2, so -1 makes the first pass count as a change and fill the
    /// labels.
    /// </summary>
    int lastShown = -1, lastState = -1;

    protected override void Start() => durum = başlık?.Transform.Find("durum")?.SceneObject.GetComponent<TextLabel>();

    protected override void Update()
    {
        if (başlık is null) return;
        bool showroom = menu?.InShowroom == true;
        başlık.SceneObject.GetComponent<UiRect>()!.Alpha = showroom ? 1f : 0f;
        int shown = StoredSettings.GetInt(StoreKeys.SeçilenAraç);
        int inUse = StoredSettings.GetInt(StoreKeys.AracıKullan);
        // Car 0 needs no purchase; index 1 has its own key and any other index reads the second
        // car's.
        bool owned = shown == 0 || StoredSettings.GetInt(shown == 1 ? StoreKeys.Araç1SatınAlındı : StoreKeys.Araç2SatınAlındı) != 0;
        int state = shown == inUse ? 0 : owned ? 1 : 2;
        if (shown == lastShown && state == lastState) return;
        lastShown = shown;
        lastState = state;
        başlık.Say(shown >= 0 && shown < CarNames.Length ? CarNames[shown] : "");
        if (durum is not null) durum.Say(state switch { 0 => "KULLANIMDA", 1 => "SENİN", _ => "SATIN ALINABİLİR" });
    }
}
