using System.Text;

namespace Kayma.Platform.Chat;

/// <summary>A channel as this client knows it: the messages received since subscribing, capped.</summary>
public sealed class ChatChannel(string name, bool isPrivate)
{
    readonly List<string> senders = [];
    readonly List<object> messages = [];

    public string Name { get; } = name;
    public bool IsPrivate { get; } = isPrivate;
    /// <summary>Oldest messages go once there are more than this.</summary>
    public int MessageLimit { get; set; } = 200;
    public int LastMessageId { get; private set; }
    public IReadOnlyList<string> Senders => senders;
    public IReadOnlyList<object> Messages => messages;

    /// <summary>Adds a message here only; nothing is sent.</summary>
    public void Add(string sender, object message, int messageId)
    {
        senders.Add(sender);
        messages.Add(message);
        if (messageId > LastMessageId) LastMessageId = messageId;
        int excess = messages.Count - Math.Max(1, MessageLimit);
        if (excess > 0)
        {
            senders.RemoveRange(0, excess);
            messages.RemoveRange(0, excess);
        }
    }

    public void Clear()
    {
        senders.Clear();
        messages.Clear();
    }

    /// <summary>"sender: message", one line each.</summary>
    public string ToStringMessages()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < messages.Count; i++) sb.Append(senders[i]).Append(": ").Append(messages[i]).Append('\n');
        return sb.ToString();
    }
}
