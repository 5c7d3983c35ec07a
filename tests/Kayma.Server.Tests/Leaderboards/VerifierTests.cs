/*
 * Checks that the server accepts a chain only when an outside verifier, run on the submitted
 * replay, confirms its map, score and name. The constructor writes a shell script that plays the
 * verifier and takes its behaviour from the replay's own text, so each case picks an outcome by
 * the bytes it submits. The script also logs its starts and ends to a file, which the second test
 * reads to see whether runs overlapped. xUnit builds a new instance for each case, so script and
 * log are never shared between cases.
 */
using System.Text;
using Kayma.Protocol;
using Kayma.Server.Tests.Support;

namespace Kayma.Server.Tests.Leaderboards;

/// <summary>
/// The server's side of verification against a stand-in for the game: a script that answers as the game's verify
/// does, from what the "replay" says (the end-to-end tests run the real game).
/// </summary>
public sealed class VerifierTests : IDisposable
{
    const string Map = "oyunsahnesi3";
    readonly string dir = Directory.CreateTempSubdirectory("kayma-verifier-").FullName;
    string Script => Path.Combine(dir, "verify.sh");
    string Runs => Path.Combine(dir, "runs.txt");

    public VerifierTests()
    {
        // With two dollar signs only {{Runs}} is filled in by C#; the shell's ${c#slow} stays as
        // written. The replay's path comes as $2, and its text is echoed back as the verdict, so a
        // tab-separated "map, score, name" becomes the best chain.
        File.WriteAllText(Script, $$"""
            #!/bin/sh
            [ "$1 $3 $4" = "--replay --headless --verify" ] || { echo "bad arguments: $*" >&2; exit 9; }
            c=$(cat "$2")
            echo start >> '{{Runs}}'
            case "$c" in
              diverge*) echo "replay diverges at step 120" >&2; exit 3 ;;
              hang*) sleep 30 ;;
              slow*) sleep 0.4; c=${c#slow} ;;
            esac
            echo end >> '{{Runs}}'
            printf 'replay verified: 600 steps\nbest chain\t%s\n' "$c"
            """);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The three-second limit must stay well under the script's 30-second sleep for "hang" and
    /// above its 0.4 seconds for "slow".
    /// </summary>
    TestServer Server(int atOnce = 2) => new(new ServerSettings { ReplayVerifier = Script, VerifierTimeoutSeconds = 3, VerifiersAtOnce = atOnce });

    static byte[] Says(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each row is judged against the same claim, 900 by ayşe on Map. A null refusal means
    /// accepted; otherwise it is a fragment the refusal message must contain.
    /// </summary>
    public static TheoryData<string, string, string?> Cases() => new()
    {
        { "true", $"{Map}\t900\tayşe", null },
        { "forged score", $"{Map}\t800\tayşe", "the replay's best chain is 800" },
        { "another's replay", $"{Map}\t900\tcan", "driven under another name" },
        { "another map", "oyunsahnesi1\t900\tayşe", "the replay is of oyunsahnesi1" },
        { "diverged", "diverge", "verify exited 3: replay diverges at step 120" },
        { "no verdict", "garbled", "did not say which chain" },
        { "hangs", "hang", "still running after 3 s" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_chain_counts_only_when_its_replay_verifies_and_banks_that_score(string what, string replay, string? refusal)
    {
        using var server = Server();
        using var ayşe = new BoardClient(server, "ayşe");
        var answer = ayşe.Submit(BoardClient.Chain(Map, "ayşe", 900), Says(replay));
        var page = ayşe.Page(Map);
        if (refusal is null)
        {
            Assert.IsType<ScoreAccepted>(answer);
            Assert.Equal(["ayşe 900 True"], page.Entries.Select(e => $"{e.Name} {e.Score} {e.HasReplay}"));
            return;
        }
        var refused = Assert.IsType<ScoreRefused>(answer);
        Assert.True(refused.Code == ScoreRefusal.Unverified && refused.Message.Contains(refusal), $"{what}: {refused.Code} {refused.Message}");
        Assert.Empty(page.Entries);
    }

    [Fact]
    public void A_chain_without_a_replay_is_refused_and_verifications_run_no_more_than_allowed_at_once()
    {
        using var server = Server(atOnce: 1);
        using var ayşe = new BoardClient(server, "ayşe");
        using var can = new BoardClient(server, "can");
        ayşe.Client.Submit(BoardClient.Chain(Map, "ayşe", 300));
        Pump.Assert(() => ayşe.Refused.Count > 0, "a refusal", ayşe);
        Assert.Equal((ScoreRefusal.Unverified, "no replay to verify"), (ayşe.Refused[0].Code, ayşe.Refused[0].Message));

        ayşe.Client.Submit(BoardClient.Chain(Map, "ayşe", 900), Says($"slow{Map}\t900\tayşe"));
        can.Client.Submit(BoardClient.Chain(Map, "can", 700), Says($"slow{Map}\t700\tcan"));
        Pump.Assert(() => ayşe.Accepted.Count + can.Accepted.Count == 2, "both accepted", ayşe, can);
        // Overlapping runs would log two starts in a row, as each sleeps 0.4 s between its lines.
        // Four lines also show that the submission without a replay never started the script.
        Assert.Equal(["start", "end", "start", "end"], File.ReadAllLines(Runs));
    }
}
