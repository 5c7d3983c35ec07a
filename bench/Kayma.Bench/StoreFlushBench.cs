/*
 * Times a store's flush in two cases: with eighteen keys freshly changed, and with nothing changed
 * since the last flush. Setup opens a store in a new temp folder and flushes once, so both cases
 * start from keys already written. The changes are made in an iteration setup, outside the
 * measured time, and the nested config makes each iteration a single flush, from which the
 * percentile columns are computed.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Kayma.Platform.Store;

namespace Kayma.Bench;

/// <summary>
/// The end-of-frame flush of the stored game state: every one of the game's keys changed, written to a real
/// save.db in the temp folder. One flush per measurement, so the percentiles are per flush (target: p99 under 1 ms).
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class StoreFlushBench
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            // One invocation per iteration is what pairs each flush with its own change: with
            // more, the later flushes of an iteration would find nothing changed. Of 2000
            // iterations, about 20 lie above the 99th percentile.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(50).WithIterationCount(2000).WithLaunchCount(1));
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        }
    }

    sealed class P99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of one flush";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            // Statistics are in nanoseconds, so 850,000 shows as "850.0 μs"; the style passed in
            // is ignored. A case without results shows "NA".
            return stats is null ? "NA" : $"{stats.Percentiles.Percentile(99) / 1000.0:0.0} μs";
        }
    }

    // The game's eighteen keys less "ilkyakıt", which nobody writes, plus a platform entry.
    static readonly string[] FloatKeys = ["para", "driftskoru", "yakıtkayıt", "tamdoluyakıt", "rotasyonx", "rotasyony"];
    static readonly string[] IntKeys =
    [
        "ilkaliteayarıver", "kaliteayarıkaydet", "ilkoyunparasıver", "ilkoyunyakıtıver", "aracıkullan", "seçilenaraç",
        "araç1satınalındı", "araç2satınalındı", "çokoyunculuyagirişkontrolü", "duraklatbutonabasılsı", "platform.fullscreen",
    ];

    string folder = "";
    Store store = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "kayma-bench-" + Guid.NewGuid().ToString("N"));
        store = Store.Open(folder);
        Change();
        store.Flush();
    }

    void Change()
    {
        // The counter makes every value differ from the one before: floats move by 0.25, ints by
        // 1, and the name alternates with the parity. 6 floats, 11 ints and the name make 18 keys.
        frame++;
        foreach (var key in FloatKeys) store.SetFloat(key, frame * 0.25f);
        foreach (var key in IntKeys) store.SetInt(key, frame);
        store.SetString("oyuncuismi", frame % 2 == 0 ? "Deniz" : "Şükrü");
    }

    /// <summary>
    /// Target limits this to the changed-keys case; without it the other benchmark would have
    /// changes to write too.
    /// </summary>
    [IterationSetup(Target = nameof(Flush18ChangedKeys))]
    public void ChangeEighteen() => Change();

    [Benchmark]
    public void Flush18ChangedKeys() => store.Flush();

    [Benchmark]
    public void FlushWithNothingChanged() => store.Flush();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed before its folder is deleted.
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
