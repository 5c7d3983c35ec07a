/*
 * Handles the room creation form and shows the player why a create or join request failed. The two
 * entry handlers keep the typed text, which decides whether the create button can be pressed, and
 * the values that odayıkurbutonu later sends. A failure callback puts its text on the loading
 * screen and schedules a closing method three seconds later, which brings back the panel the
 * player came from and restores the loading text. The name of the last create request is shared
 * with quick play, which sets it too.
 */
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;

namespace Kayma.Game.Online;

public sealed partial class ağabağlan
{
    public void odaismial(string? odaismigirildi)
    {
        odaismigirildimi = odaismigirildi;
        if (odakurbutonu is not null) odakurbutonu.Interactable = BothEntered;
        // Writing back the text the field already holds raises no change of its own.
        if (odaismigirişiinpufield is not null && odaismigirişiinpufield.Text != (odaismigirildi ?? "")) odaismigirişiinpufield.Text = odaismigirildi ?? "";
        odaismigir = odaismigirildi;
    }

    public void maksimumoyuncusayısıal(string? maksimumoyuncusayısıgirildi)
    {
        oyuncusayısıgirildimi = maksimumoyuncusayısıgirildi;
        if (!BothEntered)
        {
            if (odakurbutonu is not null) odakurbutonu.Interactable = false;
            return;
        }
        if (odakurbutonu is not null) odakurbutonu.Interactable = true;
        // Text that does not parse as a byte, such as "300" or "abc", leaves the earlier limit in
        // place.
        if (!byte.TryParse(maksimumoyuncusayısıgirildi, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) return;
        // Typed limits end up between 1 and 4: "7" becomes 4, "0" becomes 2, and "3" stays 3.
        odamaksimumoyuncusayısıgir = n >= 5 ? (byte)4 : n == 0 ? (byte)2 : n;
    }

    /// <summary>The name of the last room this lobby asked to create.</summary>
    string? denenenodaismi;

    bool BothEntered => !string.IsNullOrEmpty(odaismigirildimi) && !string.IsNullOrEmpty(oyuncusayısıgirildimi);

    public void odayıkurbutonu()
    {
        // Stored before the request goes out, because OnCreateRoomFailed receives only a code and
        // a message and takes the refused name from here.
        denenenodaismi = odaismigir ?? "";
        Multiplayer?.CreateRoom(denenenodaismi, new RoomSettings { MaxPlayers = odamaksimumoyuncusayısıgir });
        Show(odakurmaekranı, false);
    }

    public override void OnCreateRoomFailed(short code, string message)
    {
        Log.Info("oda kurma başarısız girdi");
        // The name the refused request carried: quick play's is "PLAY FAST", whatever the name entry holds.
        ShowMessage(GameTexts.RoomNameTaken(denenenodaismi ?? odaismigir));
        Invoke(nameof(odakurmada_bilgilendirmeekranınıkapat), 3f);
    }

    public override void OnJoinRoomFailed(short code, string message)
    {
        Log.Info("oda katılma başarısız girdi");
        ShowMessage(GameTexts.RoomFullOrMissing);
        Invoke(nameof(odayaktılmada_bilgilendirmeekranınıkapat), 3f);
    }

    void ShowMessage(string text)
    {
        if (LoadingText is { } label) label.Say(text);
        Show(yüklemeekranı, true);
    }

    public void odakurmada_bilgilendirmeekranınıkapat()
    {
        Show(odamenüsü, false);
        Show(anaseçeneklerekranı, false);
        Show(odaaramaekranı, false);
        Show(odakurmaekranı, true);
        EndMessage();
    }

    public void odayaktılmada_bilgilendirmeekranınıkapat()
    {
        Show(odamenüsü, false);
        Show(odakurmaekranı, false);
        Show(anaseçeneklerekranı, false);
        Show(odaaramaekranı, true);
        EndMessage();
    }

    public void rastgeleodayakatılmada_bilgilendirmeekranınıkapat()
    {
        Show(odamenüsü, false);
        Show(odakurmaekranı, false);
        Show(odaaramaekranı, false);
        Show(anaseçeneklerekranı, true);
        EndMessage();
    }

    void EndMessage()
    {
        // Messages borrow the loading screen's label, so its usual text has to be put back;
        // otherwise the next wait would still show the old failure.
        Show(yüklemeekranı, false);
        if (LoadingText is { } label) label.Say(YükleniyorYazısı);
    }
}
