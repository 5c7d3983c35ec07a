using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Lobby;

/// <summary>Shows where the multiplayer client stands: connecting, in the lobby, in a room, or offline and why.</summary>
sealed class ConnectionState : Script
{
    public TextLabel? Label;
    public Image? Dot;
    string last = "";
    string? lastReason;

    protected override void Update()
    {
        if (Label is null) return;
        var client = Engine.GetService<MultiplayerClient>();
        // A reason comes from the service as it wrote it; the state's words are the game's.
        var (text, reason, colour) = client switch
        {
            null => ("OFFLINE", null, 0xff6b5a),
            { IsReconnecting: true } => (GameTexts.Reconnecting, null, 0xffc34d),
            { InRoom: true } => ("IN ROOM", null, 0x3ddc84),
            { InLobby: true } => ("ONLINE", null, 0x3ddc84),
            { IsConnected: true } => ("CONNECTED", null, 0xffc34d),
            { LastDisconnectCause: not DisconnectCause.None } c => (GameTexts.Offline, c.LastDisconnectReason, 0xff6b5a),
            _ => ("CONNECTING...", (string?)null, 0xffc34d),
        };
        if (text == last && reason == lastReason) return;
        last = text;
        lastReason = reason;
        if (reason is null) Label.Say(text);
        else Label.Say(text, reason);
        if (Dot is not null) Dot.Color = UiTheme.Rgb(colour);
    }
}
