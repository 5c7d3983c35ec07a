/*
 * Starts a node with a recognisable password and key, puts it to work, and searches its log for
 * either.
 */
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Cluster;

[Collection("cluster")]
public class ClusterLogTests
{
    [Fact]
    public void The_redis_password_and_the_ticket_key_never_reach_the_log()
    {
        using var redis = new RedisProcess();
        var settings = ClusterNodes.Settings(redis);
        settings.Redis = redis.Address + ",password=s3cret-pass";
        settings.ClusterKey = "s3cret-key";
        using (var node = new TestServer(settings))
        {
            using var p = new TestPlayer(node, "a").Connect();
            p.Client.CreateRoom("oda");
            Pump.Until(() => p.Client.InRoom || p.CreateFailed != null, [p]);
            // The address must be found first: otherwise an empty log would pass the search for
            // "s3cret", the text both values share.
            Assert.Contains(node.Log.Lines, l => l.Text.Contains($"on Redis {redis.Address}"));
            Assert.DoesNotContain(node.Log.Lines, l => l.Text.Contains("s3cret"));
        }
    }
}
