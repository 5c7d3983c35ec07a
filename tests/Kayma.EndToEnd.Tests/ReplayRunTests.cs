/*
 * Records a short drive, then has fresh game processes verify three replay files: the recording
 * itself, a copy with one steering input altered, and a copy cut short. Each outcome has its own
 * exit code: 0 for a match, 3 for a divergence, 2 for a file that cannot be read.
 */
using Kayma.Game.Replay;

namespace Kayma.EndToEnd.Tests;

public class ReplayRunTests
{
    // Verified in a process of its own: nothing of the recording process (hash seeds, addresses) may steer the physics.
    [Theory]
    [InlineData("oyunsahnesi1", 0)]
    [InlineData("oyunsahnesi2", 1)]
    [InlineData("oyunsahnesi3", 2)]
    public void A_drive_left_for_the_menu_is_kept_and_verify_tells_same_changed_and_unreadable_apart(string map, int car)
    {
        using var game = new GameProcess();
        Assert.Equal(0, game.RunHeadless("frames 1", "quit").Code);
        // The block closes the unpooled connection before the next game process opens the save.
        // The earlier run has already created the table.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"INSERT OR REPLACE INTO settings(key, kind, value) VALUES ('seçilenaraç', 'int', {car})";
            cmd.ExecuteNonQuery();
        }
        var (code, _, err) = game.Run(["--headless", "--seed", "3", "--scene", map],
            "frames 2", "key W down", "key A down", "wait 3", "key A up", "key Space down", "wait 1", "key Space up", "key R press", "wait 2", "key W up",
            "key Escape press", "await Canvas/duraklatmenü/panel/anamenü 60",
            "click Canvas/duraklatmenü/panel/anamenü", "frames 3", "quit");
        Assert.True(code == 0, err);
        var files = Directory.GetFiles(Path.Combine(game.DataDir, "replays"), "*" + ReplayFile.Extension);
        var file = Assert.Single(files);
        Assert.Contains("replay saved: " + file, game.LogText);

        var same = game.Run(["--replay", file, "--headless", "--verify"]);
        Assert.True(same.Code == 0, same.Err);
        Assert.StartsWith("replay verified: ", same.Out);

        var replay = ReplayFile.Read(file);
        var steps = (StepInput[])replay.Steps.Clone();
        // Turns 0 into 1 and 1 into 0, so the step changes whether or not the wheel was turned
        // there.
        steps[100].Steer = -steps[100].Steer + 1f;
        var changed = Path.Combine(game.DataDir, "changed" + ReplayFile.Extension);
        // The recorded hashes are kept beside the altered steps, which is what makes the
        // verification disagree. The change at step 100 is reported at step 120.
        ReplayFile.Write(changed, new Replay { Header = replay.Header, Steps = steps, Hashes = replay.Hashes });
        var diverged = game.Run(["--replay", changed, "--headless", "--verify"]);
        Assert.Equal(3, diverged.Code);
        Assert.Contains("replay diverges at step 120 ", diverged.Err);

        var cut = Path.Combine(game.DataDir, "cut" + ReplayFile.Extension);
        // The first 40 bytes end inside the header, so reading fails before any step is played.
        File.WriteAllBytes(cut, File.ReadAllBytes(file)[..40]);
        var unreadable = game.Run(["--replay", cut, "--headless", "--verify"]);
        Assert.Equal(2, unreadable.Code);
        Assert.Equal($"kayma: cannot play {cut}: the file is truncated inside its header", unreadable.Err.Trim());
    }
}
