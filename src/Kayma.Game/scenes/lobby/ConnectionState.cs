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

    protected override void Update()
    {
        if (Label is null) return;
        var client = Engine.GetService<MultiplayerClient>();
        var (text, colour) = client switch
        {
            null => ("OFFLINE", 0xff6b5a),
            { IsReconnecting: true } => (GameTexts.Reconnecting, 0xffc34d),
            { InRoom: true } => ("IN ROOM", 0x3ddc84),
            { InLobby: true } => ("ONLINE", 0x3ddc84),
            { IsConnected: true } => ("CONNECTED", 0xffc34d),
            { LastDisconnectCause: not DisconnectCause.None } c => ("OFFLINE: " + c.LastDisconnectReason, 0xff6b5a),
            _ => ("CONNECTING...", 0xffc34d),
        };
        if (text == last) return;
        last = text;
        Label.Text = text;
        if (Dot is not null) Dot.Color = UiTheme.Rgb(colour);
    }
}
