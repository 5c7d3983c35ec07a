/*
 * Checks that log text passed as characters, or assembled piece by piece in a caller's buffer,
 * reads the same as the ordinary string form and allocates nothing on the calling thread. One test
 * goes through the sink to a temporary file, the other compares a chained LogLine with an
 * invariant interpolated string. Both run the measured path once before sampling the allocation
 * counter, which keeps first-use costs out of the loop.
 */
using System.Globalization;
using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Core;

public class LogLineTests
{
    [Fact]
    public void A_line_given_as_characters_reads_as_the_same_line_and_costs_no_managed_memory()
    {
        var path = Path.Combine(Path.GetTempPath(), "kayma-log-" + Guid.NewGuid().ToString("N") + ".log");
        var stderr = new StringWriter();
        var sink = new FileLogSink(path, stderr);
        ILogSink lines = sink;
        try
        {
            var longer = new string('ş', 600); // past the sink's own line buffer
            foreach (var text in new[] { "kombo bankalandı: 1234.5 (en iyi 2000)", "", longer })
            {
                lines.Write(LogLevel.Info, text.AsSpan());
                lines.Write(LogLevel.Warning, text);
            }
            lines.Write(LogLevel.Info, "ısınma".AsSpan());
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) lines.Write(LogLevel.Error, "kombo kaybedildi: Crash".AsSpan());
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { sink.Dispose(); }
        // The sink is disposed by now, so writing has ended. Three texts written twice plus the
        // ısınma line make the first 7 lines; the 20 measured errors bring the total to 27.
        var read = File.ReadAllLines(path);
        Assert.Equal(new[]
        {
            "INFO kombo bankalandı: 1234.5 (en iyi 2000)", "WARNING kombo bankalandı: 1234.5 (en iyi 2000)",
            "INFO ", "WARNING ", "INFO " + new string('ş', 600), "WARNING " + new string('ş', 600), "INFO ısınma",
        }, read[..7]);
        Assert.All(read[7..], l => Assert.Equal("ERROR kombo kaybedildi: Crash", l));
        Assert.Equal(27, read.Length);
        Assert.Equal("", stderr.ToString());
        File.Delete(path);
    }

    [Fact]
    public void A_line_built_in_a_buffer_reads_as_the_invariant_interpolated_line_costs_nothing_and_is_cut_where_it_stops_fitting()
    {
        float bank = 1234.5f, best = 1e-7f;
        var at = new Vector3(-160.25f, 0.5f, 20f);
        // Nothing is added after the first piece that does not fit. With 26 characters, the label
        // takes 18 and 1234.5 takes 6; the next piece needs 9, and the later ") " is dropped too
        // although 2 places remain.
        static ReadOnlySpan<char> Built(Span<char> into, float bank, float best, Vector3 at) =>
            new LogLine(into).Add("kombo bankalandı: ").Add(bank).Add(" (en iyi ").Add(best).Add(") ").Add(42).Add(" at ").Add(at).Text;
        Span<char> buffer = stackalloc char[128];
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"kombo bankalandı: {bank} (en iyi {best}) {42} at {at}"), Built(buffer, bank, best, at).ToString());
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Built(buffer, bank + i, best, at);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Too small a buffer keeps the pieces that fitted, whole.
        Assert.Equal("kombo bankalandı: 1234.5", Built(stackalloc char[26], bank, best, at).ToString());
    }
}
