using System.Diagnostics;

namespace Kayma.LoadTest;

/// <summary>Bots split over a few worker threads, each stepping its bots in a tight loop.</summary>
sealed class Swarm : IDisposable
{
    readonly List<Worker> workers = [];
    volatile bool stopping;

    sealed class Worker
    {
        public readonly List<ISteppedBot> Bots = [];
        public readonly List<ISteppedBot> Incoming = [];
        public Thread? Thread;
        /// <summary>Longest pass over this worker's bots since the last reading; a long pass inflates measured latency.</summary>
        public double WorstPassMs;
    }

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

    public IEnumerable<ISteppedBot> Bots => workers.SelectMany(w => { lock (w.Incoming) return w.Bots.Concat(w.Incoming).ToArray(); });

    public void Add(ISteppedBot bot, int index)
    {
        var w = workers[index % workers.Count];
        lock (w.Incoming) w.Incoming.Add(bot);
    }

    public double WorstLagMs()
    {
        double worst = workers.Max(w => w.WorstPassMs);
        foreach (var w in workers) w.WorstPassMs = 0;
        return worst;
    }

    void Run(Worker w)
    {
        var sw = Stopwatch.StartNew();
        double last = sw.Elapsed.TotalMilliseconds;
        while (!stopping)
        {
            lock (w.Incoming) { w.Bots.AddRange(w.Incoming); w.Incoming.Clear(); }
            double nowMs = sw.Elapsed.TotalMilliseconds;
            float elapsed = (float)(nowMs - last);
            last = nowMs;
            double now = Bot.Now;
            foreach (var b in w.Bots) b.Step(now, elapsed);
            double pass = sw.Elapsed.TotalMilliseconds - nowMs;
            if (pass > w.WorstPassMs) w.WorstPassMs = pass;
#pragma warning disable RS0030 // the bots are polled; this yields the core between passes
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        foreach (var b in w.Bots) b.Stop();
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var w in workers) w.Thread!.Join(5000);
    }
}
