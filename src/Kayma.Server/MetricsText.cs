/*
 * Writes the server's counters and gauges as one text page for Prometheus to scrape. Render walks
 * a fixed list of metrics and passes each to a local function, which appends its help, type and
 * sample lines to a shared StringBuilder. The tick summary is the exception and is written by
 * hand, because it has two samples under one name. Values are read from the ServerMetrics one
 * after another while the page is built, and nothing here changes them.
 */
using System.Globalization;
using System.Text;

namespace Kayma.Server;

/// <summary>The metrics in Prometheus' text exposition format.</summary>
public static class MetricsText
{
    public static string Render(ServerMetrics m)
    {
        var sb = new StringBuilder();
        // Appends one metric with a single sample. The help text goes in unescaped, so it must
        // hold no line break or backslash, which the format would need escaped.
        void Metric(string name, string type, string help, double value)
        {
            sb.Append("# HELP ").Append(name).Append(' ').Append(help).Append('\n');
            sb.Append("# TYPE ").Append(name).Append(' ').Append(type).Append('\n');
            // The invariant culture keeps the decimal point whatever the machine's locale: 0.25 is
            // written "0.25", never "0,25", which a scraper could not parse.
            sb.Append(name).Append(' ').Append(value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        }
        Metric("kayma_connections", "gauge", "Connected clients of both services.", m.Connections);
        Metric("kayma_rooms", "gauge", "Rooms open on this server.", m.Rooms);
        Metric("kayma_sessions_waiting", "gauge", "Players whose connection was lost, holding their seat for a reconnect.", m.SessionsWaiting);
        Metric("kayma_sessions_resumed_total", "counter", "Sessions taken back by their client on a new connection.", m.SessionsResumed);
        Metric("kayma_messages_received_total", "counter", "Messages received from clients.", m.MessagesIn);
        Metric("kayma_messages_sent_total", "counter", "Messages sent to clients.", m.MessagesOut);
        Metric("kayma_bytes_received_total", "counter", "Payload bytes received.", m.BytesIn);
        Metric("kayma_bytes_sent_total", "counter", "Payload bytes sent.", m.BytesOut);
        Metric("kayma_dropped_clients_total", "counter", "Clients dropped for bad packets or broken limits.", m.DroppedClients);
        Metric("kayma_refused_connections_total", "counter", "Connections refused (version, name, full).", m.RefusedConnections);
        Metric("kayma_spoofed_states_total", "counter", "State packets dropped for objects the sender does not own.", m.SpoofedStates);
        Metric("kayma_states_skipped_total", "counter", "Copies of car states not sent: a newer one of the same car came in the same round, or the room-mate's send queue was past its bound.", m.SkippedStates);
        Metric("kayma_redirects_total", "counter", "Clients sent to the node that hosts their room.", m.Redirects);
        Metric("kayma_refused_tickets_total", "counter", "Connections refused for a forged, expired or misdirected ticket.", m.BadTickets);
        Metric("kayma_chat_history_bytes", "gauge", "Estimated bytes of the chat history kept on this node.", m.ChatHistoryBytes);
        Metric("kayma_chat_lines_refused_total", "counter", "Chat lines refused by their channel's rate.", m.ChatLinesRefused);
        // A negative value leaves out all three cluster series, while 0 still writes them, so "not
        // connected" stays distinct from "not reported".
        if (m.RedisConnected >= 0)
        {
            Metric("kayma_redis_connected", "gauge", "1 while this node reaches the cluster's Redis.", m.RedisConnected);
            Metric("kayma_cluster_rooms", "gauge", "Rooms listed across the cluster.", m.ClusterRooms);
            Metric("kayma_cluster_players", "gauge", "Multiplayer clients across the cluster.", m.ClusterPlayers);
        }
        // A summary needs its _sum and _count samples under one TYPE line, which Metric cannot
        // write. The growth of the sum divided by that of the count gives the mean tick time.
        sb.Append("# HELP kayma_tick_seconds Time spent in the room tick.\n# TYPE kayma_tick_seconds summary\n");
        sb.Append("kayma_tick_seconds_sum ").Append(m.TickSecondsTotal.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("kayma_tick_seconds_count ").Append(m.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Metric("kayma_tick_last_seconds", "gauge", "Duration of the last room tick.", m.LastTickSeconds);
        return sb.ToString();
    }
}
