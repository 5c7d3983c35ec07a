namespace Kayma.Server;

/// <summary>A chat channel: its subscribers and a bounded ring of recent messages, charged to the node's history budget.</summary>
internal sealed class ChatChannelState(string name, int historyLimit, ChatHistoryBudget budget, RateLimiter lines)
{
    public string Name { get; } = name;
    public HashSet<Session> Subscribers { get; } = [];
    readonly Queue<(string Sender, string Text, long Serial, int Cost)> history = new();
    public int NextId { get; private set; } = 1;
    /// <summary>Gone from the server; its history is released.</summary>
    public bool Freed { get; private set; }
    /// <summary>Lines the channel passes on, whoever sends them: the fan-out's limit besides each sender's own.</summary>
    public RateLimiter Lines = lines;

    public int FirstHistoryId => NextId - history.Count;
    public bool IsEmpty => history.Count == 0;
    /// <summary>Budget-wide age of the oldest message kept.</summary>
    public long OldestSerial => history.Count == 0 ? long.MaxValue : history.Peek().Serial;

    public int Add(string sender, string text)
    {
        if (historyLimit > 0)
        {
            bool wasEmpty = history.Count == 0;
            int cost = ChatHistoryBudget.CostOf(sender, text);
            history.Enqueue((sender, text, budget.NextSerial(), cost));
            while (history.Count > historyLimit) budget.Release(history.Dequeue().Cost);
            budget.Charge(this, cost, wasEmpty);
        }
        return NextId++;
    }

    /// <summary>Drops the oldest message kept and returns what it cost.</summary>
    public int DropOldest() => history.Dequeue().Cost;

    public void Free()
    {
        Freed = true;
        foreach (var m in history) budget.Release(m.Cost);
        history.Clear();
        budget.Forget();
    }

    public (string Sender, string Text)[] Last(int count)
    {
        if (count < 0 || count > history.Count) count = history.Count;
        return history.Skip(history.Count - count).Select(m => (m.Sender, m.Text)).ToArray();
    }
}
