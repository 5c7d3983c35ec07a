/*
 * Numbers a channel's messages from 1 and keeps the newest in a queue, so a kept message's id
 * follows from its place there.
 */
namespace Kayma.Server;

/// <summary>A chat channel: its subscribers and a bounded ring of recent messages.</summary>
internal sealed class ChatChannelState(string name, int historyLimit)
{
    public string Name { get; } = name;
    public HashSet<Session> Subscribers { get; } = [];
    readonly Queue<(string Sender, string Text)> history = new();
    public int NextId { get; private set; } = 1;

    /// <summary>
    /// After 12 messages with a limit of 10, this is 13 - 10 = 3.
    /// </summary>
    public int FirstHistoryId => NextId - history.Count;

    public int Add(string sender, string text)
    {
        history.Enqueue((sender, text));
        while (history.Count > historyLimit) history.Dequeue();
        return NextId++;
    }

    public (string Sender, string Text)[] Last(int count)
    {
        if (count < 0 || count > history.Count) count = history.Count;
        return history.Skip(history.Count - count).ToArray();
    }
}
