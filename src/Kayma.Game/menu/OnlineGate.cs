using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;

namespace Kayma.Game.Menu;

/// <summary>
/// Between the menu's online button and the lobby: asks whether the service answers, showing that it is asking,
/// and goes on to the lobby only if it does; otherwise it says in the menu why not and stays.
/// </summary>
public sealed class OnlineGate : Script
{
    public menükontrol? menu;
    public SceneObject? panel;
    public TextLabel? message;
    public Button? close;
    ServerProbe? probe;

    public const string Asking = "Sunucuya bağlanılıyor...";

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The online button.</summary>
    public void Open()
    {
        var client = Engine.GetService<MultiplayerClient>();
        if (probe is not null) return;
        if (client is null)
        {
            menu?.çokoyunculubutonfonksiyonu();
            return;
        }
        probe = client.Probe();
        Show(Asking, closable: false);
    }

    /// <summary>Closes the notice; while still asking, gives up asking.</summary>
    public void Close()
    {
        Finish();
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (probe is null) return;
        probe.Poll();
        switch (probe.Result)
        {
            case ProbeResult.Reachable:
                Finish();
                panel?.SetActive(false);
                menu?.çokoyunculubutonfonksiyonu();
                break;
            case ProbeResult.Unreachable:
                string address = probe.Address, why = probe.Cause == DisconnectCause.ConnectionRefused && probe.Reason.Length > 0
                    ? UiTexts.Of(GameTexts.ServerRefused) + probe.Reason
                    : UiTexts.Of(GameTexts.ServerNoAnswer);
                Log.Warning($"server {address} not reachable: {probe.Cause} {probe.Reason}".TrimEnd());
                Finish();
                Show(GameTexts.ServerUnreachable, closable: true, address, why);
                break;
        }
    }

    void Finish()
    {
        probe?.Dispose();
        probe = null;
    }

    void Show(string text, bool closable, params object?[] args)
    {
        message?.Say(text, args);
        close?.SceneObject.SetActive(closable);
        panel?.SetActive(true);
        if (closable && close is not null) (Engine.Ui as UiSystem)?.Focus(close);
    }

    protected override void OnDestroy() => Finish();
}
