/*
 * Keeps 25 drives in a temporary folder, one of them marked as a personal best, and checks which
 * files remain.
 */
using Kayma.Game.Replay;
using Xunit;

namespace Kayma.Game.Tests.Replays;

public sealed class ReplayArchiveTests
{
    [Fact]
    public void The_last_twenty_drives_are_kept_and_a_personal_best_outlives_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kayma-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var steps = new StepLog();
            steps.Add(new StepInput { AccelForward = 1f });
            for (int i = 0; i < 25; i++)
            {
                var header = new ReplayHeader("1", "oyunsahnesi1", 0, new CarTune(1, 1, 3, true), i, new DateTime(2026, 1, 1, 0, 0, i, DateTimeKind.Utc), "");
                ReplayArchive.Keep(folder, new Replay.Replay { Header = header, Steps = [], Hashes = [] }, steps, personalBest: i == 2);
            }
            var names = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
            // Twenty dated files and one best file. The drives are stamped at seconds 0 to 24, so
            // the five oldest go and the first name left is second 5.
            Assert.Equal(21, names.Length);
            Assert.Equal("20260101-000005-oyunsahnesi1.kreplay", names[0]);
            Assert.Equal("best-oyunsahnesi1.kreplay", names[^1]);
            // The seed carries the loop index, so 2 proves the best file holds the third drive,
            // whose dated file has been dropped.
            Assert.Equal(2, ReplayFile.Read(ReplayArchive.BestPath(folder, "oyunsahnesi1")).Header.Seed);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
