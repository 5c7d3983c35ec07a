using Kayma.Platform.Tests.Store;

namespace Kayma.EndToEnd.Tests;

/// <summary>A data folder the game cannot use: one line that says which file and why, exit 1, nothing moved aside.</summary>
public class DataFolderFaultTests
{
    static void RefusedWithOneLine((int Code, string Out, string Err) run, string dataDir, string names, string reason, string option)
    {
        Assert.Equal(1, run.Code);
        Assert.DoesNotContain("   at ", run.Err);
        // "kayma: ERROR cannot ..." where the log itself could not be written and its lines went to standard error
        var line = Assert.Single(run.Err.Split('\n'), l => l.StartsWith("kayma: cannot") || l.StartsWith("kayma: ERROR cannot"));
        Assert.Contains(Path.Combine(dataDir, names).TrimEnd('/'), line);
        Assert.Contains(reason, line);
        Assert.Contains(option, line);
        Assert.Empty(Directory.GetFiles(dataDir, "*.damaged-*"));
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        // what is broken, the file the message names, its reason, the option it points to
        { "save.db is a folder", "save.db", "it is a folder", "--data-dir" },
        { "kayma.lock is a folder", "kayma.lock", "it is a folder", "--data-dir" },
        { "kayma.log is a folder", "kayma.log", "it is a folder", "--log" },
        { "--log names a folder", "logs", "it is a folder", "--log" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_folder_in_place_of_a_file(string broken, string names, string reason, string option)
    {
        using var game = new GameProcess();
        // Where the log could be opened, the refusal is in it too.
        if (names is "save.db" or "kayma.lock") game.ExpectError("cannot use the data folder");
        string[] extra = [];
        switch (broken)
        {
            case "--log names a folder":
                Directory.CreateDirectory(Path.Combine(game.DataDir, "logs"));
                extra = ["--log", Path.Combine(game.DataDir, "logs")];
                break;
            default:
                Directory.CreateDirectory(Path.Combine(game.DataDir, names));
                break;
        }
        RefusedWithOneLine(game.Run(["--headless", .. extra], "quit"), game.DataDir, names, reason, option);
        Assert.True(Directory.Exists(Path.Combine(game.DataDir, names)), "the folder is left as it was");
    }

    [Fact, System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_folder_the_game_is_not_permitted_to_write()
    {
        using var game = new GameProcess();
        File.SetUnixFileMode(game.DataDir, UnixFileMode.None);
        // As root the mode alone stops nothing: drop the rights that pass over it.
        if (Environment.UserName == "root") game.Wrapper = ["setpriv", "--bounding-set=-dac_override,-dac_read_search,-fowner", "--"];
        try
        {
            RefusedWithOneLine(game.Run(["--headless"], "quit"), game.DataDir, "kayma.log", "permission denied", "--data-dir");
        }
        finally
        {
            File.SetUnixFileMode(game.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [SmallDiskFact]
    public void A_read_only_folder()
    {
        using var disk = new SmallDisk();
        using var game = new GameProcess(disk.Path);
        disk.ReadOnly(true);
        RefusedWithOneLine(game.Run(["--headless"], "quit"), disk.Path, "kayma.log", "read-only", "--data-dir");
        disk.ReadOnly(false);
    }

    [SmallDiskFact]
    public void A_full_disk_at_start()
    {
        using var disk = new SmallDisk();
        using var game = new GameProcess(disk.Path);
        disk.Fill();
        var run = game.Run(["--headless"], "quit");
        RefusedWithOneLine(run, disk.Path, "save.db", "the disk is full", "--data-dir");
        // The log could not take its lines either; it says so, and they went to standard error.
        Assert.Contains("the log file", run.Err);

        disk.Free();
        var again = game.RunHeadless("frames 2", "quit");
        Assert.True(again.Code == 0, again.Err);
        Assert.Equal(1000f, game.SavedFloat("para"));
    }
}
