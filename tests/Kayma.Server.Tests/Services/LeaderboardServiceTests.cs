/*
 * Fills the replay verification queue and checks that a score past its end is refused, then taken
 * once the queue has moved. A shell script written to a temporary folder plays the verifier and
 * sleeps for a second, which keeps the queue full long enough to look at. Results come back
 * through the inbox, so the waits drain it on each pass.
 */
using System.Text;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Kayma.Server.Tests.Services;

/// <summary>The leaderboards driven alone, against a stand-in verifier that takes its time.</summary>
public sealed class LeaderboardServiceTests : IDisposable
{
    const string Map = "oyunsahnesi3";
    readonly string dir = Directory.CreateTempSubdirectory("kayma-boards-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The script prints "best chain", a tab and the contents of the file named by its second
    /// argument. The replay's own text thus becomes the verdict.
    /// </summary>
    string SlowVerifier()
    {
        var script = Path.Combine(dir, "verify.sh");
        File.WriteAllText(script, "#!/bin/sh\nsleep 1\nprintf 'best chain\\t%s\\n' \"$(cat \"$2\")\"\n");
        // A new file has no execute permission on Unix, so the script could not be started without
        // this.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// The replay goes up whole in one piece, before the score that refers to it. For a it reads
    /// oyunsahnesi3, 900 and a, parted by tabs, so the script's echo agrees with the score of 900.
    /// </summary>
    static void Send(ServiceRig rig, Session s)
    {
        var replay = Encoding.UTF8.GetBytes($"{Map}\t900\t{s.Name}");
        rig.Receive(s, new ReplayUpload { Map = Map, Offset = 0, Total = replay.Length, Data = replay });
        rig.Receive(s, new SubmitScore { Map = Map, Name = s.Name, Score = 900, ChainSeconds = 9, DriveSeconds = 9, Queued = true, ReplayBytes = replay.Length });
    }

    [Fact]
    public void Chains_past_the_verification_queue_are_refused_with_a_reason_until_it_moves()
    {
        // The verifier is a /bin/sh script, so on Windows the test returns here without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var rig = new ServiceRig(new ServerSettings { ReplayVerifier = SlowVerifier(), VerifiersAtOnce = 1, VerificationsWaiting = 1 });
        var players = new[] { "a", "b", "c" }.Select(n => rig.Connect(n, ProtocolInfo.ServiceLeaderboards)).ToArray();
        foreach (var (s, _) in players) Send(rig, s);

        // One runs, one waits its turn; the third is refused at once, and says why.
        Assert.Empty(players[0].Link.Reliable.Concat(players[1].Link.Reliable));
        var refused = players[2].Link.Last<ScoreRefused>();
        Assert.Equal(ScoreRefusal.Unavailable, refused.Code);
        Assert.Contains("too many replays are waiting to be verified", refused.Message);
        Assert.True(rig.Log.Has(LogLevel.Warning, "Refused score 900 of c on oyunsahnesi3: too many replays are waiting"));

        // Once the queue moves, a chain is taken again and verified.
        Assert.True(Pump.Until(() => { rig.Services.Inbox.Drain(); return players[0].Link.Reliable.Count > 0; }, [], TimeSpan.FromSeconds(10)));
        Assert.IsType<ScoreAccepted>(players[0].Link.Reliable.Single());
        Send(rig, players[2].Session);
        // The earlier refusal is already on this link, so the new answer is the second message,
        // not the first.
        Assert.True(Pump.Until(() => { rig.Services.Inbox.Drain(); return players[2].Link.Reliable.Count > 1; }, [], TimeSpan.FromSeconds(10)));
        Assert.IsType<ScoreAccepted>(players[2].Link.Reliable.Last());
    }
}
