/*
 * Drives a node's HTTP health page through the loss and return of its Redis: one test kills and
 * restarts the process in order, and the Until helper polls at each stage because the node notices
 * late.
 */
using System.Diagnostics;
using System.Net;
using Kayma.Server.Tests.Host;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

[Collection("cluster")]
public class HealthTests
{
    [Fact]
    public async Task A_node_is_ready_only_while_its_Redis_answers_and_live_throughout()
    {
        using var redis = new RedisProcess();
        using var node = new TestServer(ClusterNodes.Settings(redis));
        var (page, port) = HostTests.OpenPage(node.Server);
        using var _ = page;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var url = $"http://127.0.0.1:{port}/health";

        await Until(http, url + "/ready", HttpStatusCode.OK, "ready\n");
        redis.Kill();
        await Until(http, url + "/ready", HttpStatusCode.ServiceUnavailable, "not ready: Redis does not answer\n");
        // Asked once, without polling, as Redis is down already; GetStringAsync throws on an error
        // status, so this proves a success code too.
        Assert.Equal("live\n", await http.GetStringAsync(url + "/live"));
        redis.Start();
        await Until(http, url, HttpStatusCode.OK, "ready\n");
    }

    /// <summary>Polls the page until it answers so; Redis' loss and return reach the node in its own time.</summary>
    static async Task Until(HttpClient http, string url, HttpStatusCode status, string body)
    {
        var watch = Stopwatch.StartNew();
        var last = "";
        // The limit is checked only between requests, so a slow answer can overrun it.
        while (watch.Elapsed < Pump.DefaultTimeout)
        {
            using var answer = await http.GetAsync(url);
            last = $"{(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}";
            // The status code stands in front of the body in last, hence EndsWith and not
            // equality.
            if (answer.StatusCode == status && last.EndsWith(body, StringComparison.Ordinal)) return;
            await Task.Delay(50);
        }
        Assert.Fail($"{url} still answers {last.Trim()}, not {(int)status} {body.Trim()}");
    }
}
