/*
 * Reacts to what the chat client reports. A new connection decides which channels to subscribe to,
 * and a subscription or an incoming message leads to ShowChannel, which selects a channel and
 * redraws its text; the remaining callbacks log or do nothing. The channel list, the selected
 * channel and the reconnect flag are fields shared with the connecting and sending code of the
 * class.
 */
using System.Text;
using Kayma.Platform.Chat;
using Kayma.Platform.Engine;

namespace Kayma.Game.Chat;

public sealed partial class sohbet
{
    public void OnDiagnostic(byte level, string message)
    {
        if (level == ChatDiagnosticLevel.Error) Log.Error(message);
        else if (level == ChatDiagnosticLevel.Warning) Log.Warning(message);
        else Log.Info(message);
    }

    public void OnDisconnected() { }

    public void OnConnected()
    {
        // bağlan stores the client before it calls Connect, so the field is set by the time a
        // connection is reported.
        var client = sohbetistemcisi!;
        if (yenidenbağlandı)
        {
            // Back after a lost connection: the channels it had, again.
            yenidenbağlandı = false;
            // Reconnecting creates a new ChatClient, so the remembered channels must be subscribed
            // to again. The list itself is not changed here.
            foreach (var channel in oluşturulan_kanallar) client.Subscribe(channel, 0, -1, null);
            client.SetOnlineStatus(2);
            return;
        }
        var multiplayer = Multiplayer;
        // Without a multiplayer client, outside a room, or with no current room, the chat falls
        // back to the global channel.
        if (multiplayer is not { InRoom: true, CurrentRoom: { } room })
        {
            oluşturulan_kanallar.Add(GlobalChannel);
            if (sohbetsınıfı?.sohbetkanalismi is { } caption) caption.Say(GlobalChannel);
            if (oluşturulan_kanallar.Contains(GlobalChannel)) client.Subscribe(GlobalChannel, 0, -1, null);
            client.SetOnlineStatus(2);
            return;
        }
        // A room name already in the list counts as taken up, so it is neither added nor
        // subscribed to twice.
        if (oluşturulan_kanallar.Contains(room.Name)) return;
        oluşturulan_kanallar.Add(room.Name);
        if (sohbetkanalismi is not null) sohbetkanalismi.Text = room.Name;
        client.Subscribe(room.Name, 0, -1, null);
    }

    public void OnStateChanged(ChatState state) { }

    public void OnGetMessages(string channelName, string[] senders, object[] messages)
    {
        // The arguments carry the new lines, but ShowChannel rereads the channel's whole text from
        // the client; messages for other channels leave the label alone.
        if (channelName == seçilikanalismi) ShowChannel(seçilikanalismi);
    }

    public void OnPrivateMessage(string sender, object message, string channelName)
    {
        // Byte arrays are what the "test" line sends; only their length is logged.
        if (message is byte[] bytes) Log.Info("Message with byte[].Length: " + bytes.Length);
        if (seçilikanalismi == channelName) ShowChannel(channelName);
    }

    public void OnSubscribed(string[] channels, bool[] results)
    {
        // Shows the first channel of the report, which also makes it the target for typed lines.
        // With several reports, the last channel found stays selected.
        if (channels.Length > 0) ShowChannel(channels[0]);
    }

    public void OnUnsubscribed(string[] channels) { }

    public void OnStatusUpdate(string user, int status, bool gotMessage, object? message) { }

    public void OnUserSubscribed(string channel, string user) =>
        Log.Info($"OnUserSubscribed: channel=\"{channel}\" userId=\"{user}\"");

    public void OnUserUnsubscribed(string channel, string user) =>
        Log.Info($"OnUserUnsubscribed: channel=\"{channel}\" userId=\"{user}\"");

    // The service here sends none of these four; they keep the log lines for a service that does.
    public void OnSubscribed(string channel, string[] users, IReadOnlyDictionary<object, object?> properties) =>
        Log.InfoFormat("OnSubscribed: {0}, users.Count: {1} Channel-props: {2}.", channel, users.Length, Render(properties));

    public void OnChannelPropertiesChanged(string channel, string userId, IReadOnlyDictionary<object, object?> properties) =>
        Log.InfoFormat("OnChannelPropertiesChanged: {0} by {1}. Props: {2}.", channel, userId, Render(properties));

    public void OnUserPropertiesChanged(string channel, string targetUserId, string senderUserId, IReadOnlyDictionary<object, object?> properties) =>
        Log.InfoFormat("OnUserPropertiesChanged: (channel:{0} user:{1}) by {2}. Props: {3}.", channel, targetUserId, senderUserId, Render(properties));

    public void OnErrorInfo(string channel, string error, object? data) =>
        Log.InfoFormat("OnErrorInfo for channel {0}. Error: {1} Data: {2}", channel, error, data);

    /// <summary>
    /// Gives text such as {a=1, b=2}; a null value leaves nothing after its equals sign.
    /// </summary>
    static string Render(IReadOnlyDictionary<object, object?> properties)
    {
        var sb = new StringBuilder("{");
        foreach (var (k, v) in properties)
        {
            // The opening brace already counts as one character, so a length above 1 means an
            // entry has been written.
            if (sb.Length > 1) sb.Append(", ");
            sb.Append(k).Append('=').Append(v);
        }
        return sb.Append('}').ToString();
    }
}
