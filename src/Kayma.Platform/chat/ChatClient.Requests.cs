/*
 * Turns the game's chat calls into protocol messages, and received protocol messages into channel
 * state and listener calls. The request methods return false without sending unless the client is
 * connected; true means the message was handed to the connection, not that the server accepted it.
 * Connect installs Handle as the receiver, and Handle updates the channel dictionaries before it
 * calls the listener, so a callback already sees the new state.
 */
using Kayma.Protocol;

namespace Kayma.Platform.Chat;

public sealed partial class ChatClient
{
    /// <summary>
    /// Subscribes to one channel. History length -1 asks for all the server keeps, 0 for none.
    /// The last message id and creation options are accepted for the game's calls; this server starts every channel the same way.
    /// </summary>
    public bool Subscribe(string channel, int lastMessageId = 0, int historyLength = -1, object? creationOptions = null) =>
        Subscribe([channel], historyLength);

    /// <summary>
    /// Adds no channel here: PublicChannels gains the names only when ChatSubscribed comes back.
    /// </summary>
    public bool Subscribe(string[] channels, int historyLength = -1)
    {
        if (!CanChat || channels.Length == 0) return false;
        connection!.Send(new ChatSubscribe { Channels = channels, HistoryLength = historyLength });
        return true;
    }

    /// <summary>
    /// The channels stay in PublicChannels, and go on collecting messages, until ChatUnsubscribed
    /// arrives.
    /// </summary>
    public bool Unsubscribe(string[] channels)
    {
        if (!CanChat || channels.Length == 0) return false;
        connection!.Send(new ChatUnsubscribe { Channels = channels });
        return true;
    }

    /// <summary>Publishes text to a subscribed channel; webhooks are not part of this service.</summary>
    public bool PublishMessage(string channel, object message, bool forwardAsWebhook = false)
    {
        if (!CanChat || string.IsNullOrEmpty(channel)) return false;
        connection!.Send(new ChatPublish { Channel = channel, Text = message?.ToString() ?? "" });
        return true;
    }

    /// <summary>Sends text or bytes to one user, oneself included.</summary>
    public bool SendPrivateMessage(string target, object message, bool forwardAsWebhook = false)
    {
        if (!CanChat || string.IsNullOrEmpty(target)) return false;
        // A byte array travels as Bytes; anything else goes as its ToString text, with null sent
        // as "".
        var m = message is byte[] bytes ? new ChatSendPrivate { Target = target, Bytes = bytes }
            : new ChatSendPrivate { Target = target, Text = message?.ToString() ?? "" };
        connection!.Send(m);
        return true;
    }

    public bool SetOnlineStatus(int status, object? message = null, bool skipMessage = false)
    {
        if (!CanChat) return false;
        // A null message without skipMessage still sets HasMessage, so a receiver can tell
        // "message is null" from "no message given".
        connection!.Send(new ChatSetStatus { Status = status, HasMessage = !skipMessage, Message = skipMessage ? null : message?.ToString() });
        return true;
    }

    /// <summary>The name under which a private conversation with <paramref name="other"/> is kept here.</summary>
    public string PrivateChannelName(string other) => $"{UserId}:{other}";

    void Handle(IMessage message)
    {
        switch (message)
        {
            case ChatReady:
                // Told at once so the listener hears Connected before OnConnected; queued, it
                // would come only with a later Service.
                SetState(ChatState.Connected, tellNow: true);
                listener.OnConnected();
                break;
            case ChatSubscribed m:
                // A channel already known is kept, so subscribing again does not lose its
                // messages.
                foreach (var name in m.Channels)
                    if (!publicChannels.ContainsKey(name)) publicChannels[name] = new ChatChannel(name, isPrivate: false);
                listener.OnSubscribed(m.Channels, m.Results);
                break;
            case ChatUnsubscribed m:
                foreach (var name in m.Channels) publicChannels.Remove(name);
                listener.OnUnsubscribed(m.Channels);
                break;
            case ChatMessages m:
                // A batch for an unknown channel, or with unequal numbers of senders and texts, is
                // dropped whole and the listener is not called.
                if (!publicChannels.TryGetValue(m.Channel, out var ch) || m.Senders.Length != m.Texts.Length) break;
                // Ids count up from the batch's first: FirstId 40 with three texts gives 40, 41
                // and 42.
                for (int i = 0; i < m.Texts.Length; i++) ch.Add(m.Senders[i], m.Texts[i], m.FirstId + i);
                listener.OnGetMessages(m.Channel, m.Senders, m.Texts.Cast<object>().ToArray());
                break;
            case ChatPrivateMessage m:
                object content = (object?)m.Bytes ?? m.Text ?? "";
                // Named after the other party in both directions: for user "a", a message sent to
                // "b" and the reply from "b" both land in "a:b".
                string channelName = PrivateChannelName(m.Sender == UserId ? m.Target : m.Sender);
                if (!privateChannels.TryGetValue(channelName, out var pc)) privateChannels[channelName] = pc = new ChatChannel(channelName, isPrivate: true);
                // Private messages carry no id here; 0 leaves the channel's LastMessageId at 0.
                pc.Add(m.Sender, content, 0);
                listener.OnPrivateMessage(m.Sender, content, channelName);
                break;
            case ChatStatusUpdate m: listener.OnStatusUpdate(m.User, m.Status, m.HasMessage, m.Message); break;
            case ChatUserSubscribed m: listener.OnUserSubscribed(m.Channel, m.User); break;
            case ChatUserUnsubscribed m: listener.OnUserUnsubscribed(m.Channel, m.User); break;
        }
    }
}
