namespace Kayma.LoadTest;

/// <summary>One kayma-server against the peer, from rows measured in the same sitting: held clients, p99 at 300, memory per client.</summary>
static class Goals
{
    public static void Print(List<Row> ours, List<Row> theirs)
    {
        Console.WriteLine();
        Console.WriteLine("goals (one kayma-server against the peer, rooms of 8 at 20 Hz):");
        int heldOurs = Held(ours), heldTheirs = Held(theirs);
        Line($"clients held at p99 <= 50 ms: {heldOurs} against {heldTheirs}", heldTheirs > 0 ? heldOurs / (double)heldTheirs : double.NaN, "x", r => r >= 10, "at least 10x");
        if (heldOurs == ours.Select(r => r.Clients).DefaultIfEmpty(0).Max()) Console.WriteLine("    (ours held the ramp's last step: its ceiling is higher than measured)");
        double p99Ours = At300(ours), p99Theirs = At300(theirs);
        Line($"p99 at 300 clients: {p99Ours:F2} ms against {p99Theirs:F2} ms", p99Ours / p99Theirs, "of the peer's", r => r <= 0.2, "at most 1/5");
        double kbOurs = Slope(ours), kbTheirs = Slope(theirs);
        Line($"memory per client (slope of RSS after a full GC over the held steps): {kbOurs:F1} KB against {kbTheirs:F1} KB", kbOurs / kbTheirs, "of the peer's", r => r <= 0.125, "at most 1/8");
    }

    static void Line(string what, double ratio, string unit, Func<double, bool> met, string goal) =>
        Console.WriteLine($"  {what}: {ratio:F2} {unit} (goal {goal}: {(double.IsNaN(ratio) ? "not measured" : met(ratio) ? "met" : "MISSED")})");

    static bool Good(Row r) => r.Down == 0 && r.InRoom >= r.Clients * 0.99;

    static int Held(List<Row> rows) => rows.Where(r => Good(r) && r.P99 <= 50).Select(r => r.Clients).DefaultIfEmpty(0).Max();

    static double At300(List<Row> rows) => rows.FirstOrDefault(r => r.Clients == 300)?.P99 ?? double.NaN;

    /// <summary>
    /// Least-squares KB of RSS per client over the held steps: the runtime's fixed cost, which weighs on the first
    /// steps' KB/client, drops out, and so do the queues and heap of a saturated step, which are not a client's cost.
    /// </summary>
    public static double Slope(List<Row> rows)
    {
        var good = rows.Where(r => Good(r) && r.P99 <= 50).ToList();
        if (good.Count < 2) return double.NaN;
        double mx = good.Average(r => (double)r.Clients), my = good.Average(r => (double)r.SettledRssKb);
        double sxy = good.Sum(r => (r.Clients - mx) * (r.SettledRssKb - my)), sxx = good.Sum(r => (r.Clients - mx) * (r.Clients - mx));
        return sxx == 0 ? double.NaN : sxy / sxx;
    }
}
