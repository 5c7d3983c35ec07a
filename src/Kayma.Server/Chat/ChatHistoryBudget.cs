namespace Kayma.Server;

/// <summary>
/// One memory budget for every channel's history on this node: past it, the oldest messages of all channels
/// go first, whichever channel holds them. Costs are estimates of the strings and their entries.
/// </summary>
internal sealed class ChatHistoryBudget(long limitBytes)
{
    /// <summary>Channels by the age of their oldest message; entries of freed channels are skipped when met.</summary>
    readonly PriorityQueue<ChatChannelState, long> oldest = new();
    long serial;
    int freedSinceCompact;

    public long Used { get; private set; }

    public static int CostOf(string sender, string text) => 2 * (sender.Length + text.Length) + 64;

    public long NextSerial() => ++serial;

    public void Release(int cost) => Used -= cost;

    public void Charge(ChatChannelState channel, int cost, bool wasEmpty)
    {
        Used += cost;
        // A channel with history is queued once; an older priority left by its own ring is put right when met.
        if (wasEmpty) oldest.Enqueue(channel, channel.OldestSerial);
        while (Used > limitBytes && oldest.TryDequeue(out var ch, out long at))
        {
            if (ch.Freed || ch.IsEmpty) continue;
            if (ch.OldestSerial != at) { oldest.Enqueue(ch, ch.OldestSerial); continue; }
            Used -= ch.DropOldest();
            if (!ch.IsEmpty) oldest.Enqueue(ch, ch.OldestSerial);
        }
    }

    /// <summary>A channel was freed: its queue entry goes when met, or all such at once when they pile up.</summary>
    public void Forget()
    {
        if (++freedSinceCompact < 256 || freedSinceCompact < oldest.Count / 2) return;
        freedSinceCompact = 0;
        var live = oldest.UnorderedItems.Where(x => !x.Element.Freed).ToArray();
        oldest.Clear();
        foreach (var (ch, at) in live) oldest.Enqueue(ch, at);
    }
}
