using System.Diagnostics;

namespace Kayma.EndToEnd.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_fresh_start_makes_the_first_run_grants_and_saves_them()
    {
        using var game = new GameProcess();
        var (code, _, err) = game.RunHeadless("frames 5", "quit");
        Assert.True(code == 0, err);
        Assert.Equal(1000f, game.SavedFloat("para"));
        Assert.Equal(10f, game.SavedFloat("yakıtkayıt"));
        Assert.Equal(1, game.SavedInt("kaliteayarıkaydet"));
        Assert.Contains("INFO ilkaliteayarıver1", game.LogText);
    }

    [Theory]
    [InlineData("click nowhere/at/all", "nowhere/at/all")]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("key NoSuchKey press", "NoSuchKey")]
    public void A_bad_script_step_fails_the_run_with_a_message_and_the_store_is_still_written(string step, string message)
    {
        using var game = new GameProcess();
        var (code, _, err) = game.RunHeadless("frames 2", step, "quit");
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
        if (!step.StartsWith("jump") && !step.StartsWith("wait"))
            Assert.Equal(1000f, game.SavedFloat("para"));
    }

    [Fact]
    public void Unknown_scene_and_unreadable_script_fail_with_a_message()
    {
        using var game = new GameProcess();
        var scene = game.Run(["--headless", "--scene", "nowhere"]);
        Assert.NotEqual(0, scene.Code);
        Assert.Contains("unknown scene 'nowhere'", scene.Err);
        var script = game.Run(["--headless", "--script", Path.Combine(game.DataDir, "missing.txt")]);
        Assert.NotEqual(0, script.Code);
        Assert.Contains("cannot read script file", script.Err);
    }

    [Fact]
    public void Without_a_display_the_windowed_game_says_so_and_points_to_headless()
    {
        using var game = new GameProcess();
        game.Environment["DISPLAY"] = null;
        game.Environment["WAYLAND_DISPLAY"] = null;
        var run = game.Run([]);
        Assert.NotEqual(0, run.Code);
        Assert.Contains("no display", run.Err);
        Assert.Contains("--headless", run.Err);
        Assert.DoesNotContain("   at ", run.Err);
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_is_refused_and_the_first_saves_on_sigterm()
    {
        using var game = new GameProcess();
        using var first = game.Start(["--headless", "--realtime"], "wait 60", "quit");
        // Wait until the first one holds the folder and has written its first frame.
        var deadline = Stopwatch.StartNew();
        while (!game.LogText.Contains("ilkaliteayarıver1") && deadline.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
        Assert.False(first.HasExited, first.HasExited ? first.StandardError.ReadToEnd() : "");

        var second = game.RunHeadless("frames 1", "quit");
        Assert.NotEqual(0, second.Code);
        Assert.Contains("--data-dir", second.Err);

        Process.Start("kill", ["-TERM", first.Id.ToString()]).WaitForExit();
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop on SIGTERM");
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(1000f, game.SavedFloat("para"));
    }
}
