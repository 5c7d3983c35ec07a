using LiteNetLib;

namespace Kayma.LoadTest;

/// <summary>
/// Bots split over a few worker threads. A worker sleeps in epoll until a datagram arrives for one of its bots or a
/// bot has something due, then steps just those: a state is taken in (and stamped) as it arrives, as an event
/// loop's bots take theirs, and idle bots cost nothing. A bot whose sockets cannot be watched is polled every
/// millisecond instead.
/// </summary>
sealed class Swarm : IDisposable
{
    /// <summary>How often a bot without watched sockets is stepped, in seconds.</summary>
    const double PollPeriod = 0.001;
    /// <summary>Due steps this close ahead are taken in the same wake, in seconds.</summary>
    const double Slack = 0.0005;

    readonly List<Worker> workers = [];
    volatile bool stopping;

    sealed class Slot(ISteppedBot bot)
    {
        public readonly ISteppedBot Bot = bot;
        /// <summary>The transport whose sockets are in the worker's set; redirects and rejoins bring a new one.</summary>
        public NetManager? Watched;
        public double LastStep;
        public long SteppedIn = -1;
    }

    sealed class Worker
    {
        public readonly List<Slot> Slots = [];
        public readonly List<ISteppedBot> Incoming = [];
        public Thread? Thread;
        /// <summary>Longest pass over the bots of one wake since the last reading; a long pass inflates measured latency.</summary>
        public double WorstPassMs;
    }

    public int Threads => workers.Count;

    public Swarm(int threads)
    {
        for (int i = 0; i < threads; i++)
        {
            var w = new Worker();
            w.Thread = new Thread(() => Run(w)) { IsBackground = true, Name = $"bots-{i}" };
            workers.Add(w);
            w.Thread.Start();
        }
    }

    public void Add(ISteppedBot bot, int index)
    {
        var w = workers[index % workers.Count];
        lock (w.Incoming) w.Incoming.Add(bot);
    }

    /// <summary>Bots stepped on the poll because their sockets could not be watched (none, unless the transport changed).</summary>
    public int Polled => workers.Sum(w => { lock (w.Incoming) return w.Slots.Count(s => s.Watched == null && !s.Bot.Stopped); });

    public double WorstLagMs()
    {
        double worst = workers.Max(w => w.WorstPassMs);
        foreach (var w in workers) w.WorstPassMs = 0;
        return worst;
    }

    void Run(Worker w)
    {
        using var readiness = new Readiness();
        Span<ulong> ready = stackalloc ulong[256];
        long round = 0;
        while (!stopping)
        {
            lock (w.Incoming)
            {
                foreach (var b in w.Incoming) w.Slots.Add(new Slot(b));
                w.Incoming.Clear();
            }
            double now = Bot.Now, due = now + 0.01;
            foreach (var s in w.Slots) if (!s.Bot.Stopped) due = Math.Min(due, DueAt(s));
            int timeoutMs = due <= now ? 0 : (int)Math.Ceiling((due - now) * 1000);
            int n = readiness.Wait(ready, timeoutMs);
            round++;
            double start = Bot.Now;
            for (int i = 0; i < n; i++) Step(w.Slots[(int)ready[i]], (int)ready[i], start, round, readiness);
            for (int i = 0; i < w.Slots.Count; i++)
            {
                var s = w.Slots[i];
                if (s.SteppedIn != round && !s.Bot.Stopped && DueAt(s) <= start + Slack) Step(s, i, start, round, readiness);
            }
            double pass = (Bot.Now - start) * 1000;
            if (pass > w.WorstPassMs) w.WorstPassMs = pass;
        }
        foreach (var s in w.Slots) s.Bot.Stop();
    }

    static double DueAt(Slot s) => s.Watched == null ? Math.Min(s.Bot.DueAt, s.LastStep + PollPeriod) : s.Bot.DueAt;

    static void Step(Slot s, int token, double now, long round, Readiness readiness)
    {
        s.SteppedIn = round;
        s.LastStep = now;
        s.Bot.Step(Bot.Now);
        // A new transport (a redirect, a rejoin, the first connect): its sockets join the set; a closed one left by itself.
        var net = s.Bot.Transport;
        if (net == s.Watched || net == null) return;
        var sockets = Readiness.SocketsOf(net);
        if (sockets.Length == 0) { s.Watched = null; return; }
        foreach (var socket in sockets) readiness.Watch(socket, (ulong)token);
        s.Watched = net;
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var w in workers) w.Thread!.Join(5000);
    }
}
