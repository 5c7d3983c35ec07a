namespace Kayma.Platform.Chat;

/// <summary>Levels of <see cref="IChatListener.OnDiagnostic"/>.</summary>
public static class ChatDiagnosticLevel
{
    public const byte Error = 1;
    public const byte Warning = 2;
    public const byte Info = 3;
}

public enum ChatState { Idle, Connecting, Connected, Disconnecting, Disconnected }

/// <summary>What the chat client reports; every call arrives inside <see cref="ChatClient.Service"/> on the game's thread.</summary>
public interface IChatListener
{
    void OnDiagnostic(byte level, string message);
    void OnDisconnected();
    void OnConnected();
    void OnStateChanged(ChatState state);
    void OnGetMessages(string channelName, string[] senders, object[] messages);
    /// <summary>The message is a string or a byte array; the channel is "me:other".</summary>
    void OnPrivateMessage(string sender, object message, string channelName);
    void OnSubscribed(string[] channels, bool[] results);
    void OnUnsubscribed(string[] channels);
    void OnStatusUpdate(string user, int status, bool gotMessage, object? message);
    void OnUserSubscribed(string channel, string user);
    void OnUserUnsubscribed(string channel, string user);
}
