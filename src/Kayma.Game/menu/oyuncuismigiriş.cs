using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Menu;

/// <summary>
/// The name field of the name-entry panel: restores the stored name, keeps the nickname and the stored name
/// equal to what is typed, allows OK only for a non-empty name.
/// </summary>
public sealed class oyuncuismigiriş : Script
{
    InputField? oyuncuismigirişi;
    public const string oyuncuismikayıtanahtarı = StoreKeys.OyuncuIsmi;
    public SceneObject? oyuncuismigirişekranı;
    public TextLabel? oyuncuismiyazısı;
    public Button? tamamçıkbuton;
    /// <summary>Says in the panel why a name was refused.</summary>
    public TextLabel? uyarıyazısı;

    MultiplayerClient? Multiplayer => Engine.GetService<MultiplayerClient>();

    protected override void Start()
    {
        if (!StoredSettings.HasKey(oyuncuismikayıtanahtarı)) return;
        var name = "";
        oyuncuismigirişi = GetComponent<InputField>();
        if (oyuncuismigirişi is not null)
        {
            name = StoredSettings.GetString(oyuncuismikayıtanahtarı);
            oyuncuismigirişi.SetTextWithoutNotify(name);
        }
        SetNickname(name);
        yenioyuncuismikaydet(name);
    }

    public void yenioyuncuismikaydet(string? yenioyuncuismi)
    {
        // A name that is too long or holds invisible characters is refused with a word in the panel.
        var (name, problem) = PlayerName.Check(yenioyuncuismi);
        if (uyarıyazısı is not null) uyarıyazısı.Say(problem ?? "");
        if (name is null)
        {
            if (tamamçıkbuton is not null) tamamçıkbuton.Interactable = false;
            Scenes.Toast.Show(problem!);
            return;
        }
        if (tamamçıkbuton is not null) tamamçıkbuton.Interactable = name.Length > 0;
        SetNickname(name);
        StoredSettings.SetString(oyuncuismikayıtanahtarı, name);
    }

    public void tamamçıkbutonu()
    {
        oyuncuismigirişekranı?.SetActive(false);
        if (oyuncuismiyazısı is not null) oyuncuismiyazısı.Text = Multiplayer?.NickName ?? StoredSettings.GetString(oyuncuismikayıtanahtarı);
    }

    void SetNickname(string name)
    {
        if (Multiplayer is { } m) m.NickName = name;
    }
}
