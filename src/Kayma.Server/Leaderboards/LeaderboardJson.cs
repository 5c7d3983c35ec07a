/*
 * Writes the rows into memory as one JSON array, in the order given, and returns it as text; no
 * rows give "[]".
 */
using System.Text;
using System.Text.Json;

namespace Kayma.Server.Leaderboards;

/// <summary>A board as the HTTP page serves it: [{"rank":1,"name":"…","score":…,"car":0,"at":"…"}].</summary>
public static class LeaderboardJson
{
    public static string Render(IEnumerable<BoardRow> rows)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, since that flushes what it still
        // holds.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteNumber("rank", r.Rank);
                w.WriteString("name", r.Name);
                w.WriteNumber("score", r.Score);
                w.WriteNumber("car", r.Car);
                // 1500 becomes "1970-01-01T00:00:01.500Z"; the invariant culture keeps the
                // separators the same on every machine.
                w.WriteString("at", DateTimeOffset.FromUnixTimeMilliseconds(r.AtUnixMs).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
