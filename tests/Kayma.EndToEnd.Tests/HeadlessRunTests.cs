/*
 * Runs the game executable without a window and judges it from outside, by exit code, standard
 * error, log and the values left in save.db. The cases go from a first start and a scripted
 * purchase to bad steps, scenes, scripts and server addresses, a missing display and two games on
 * one folder. A test that provokes an ERROR line in the log has to announce it with ExpectError,
 * because disposing the GameProcess checks the log.
 */
using System.Diagnostics;

namespace Kayma.EndToEnd.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_fresh_start_makes_the_first_run_grants_and_saves_them()
    {
        using var game = new GameProcess();
        // Five frames are enough for the first-run grants, and quit lets the game write its store
        // before the values are read back.
        var (code, _, err) = game.RunHeadless("frames 5", "quit");
        Assert.True(code == 0, err);
        Assert.Equal(1000f, game.SavedFloat("para"));
        Assert.Equal(10f, game.SavedFloat("yakıtkayıt"));
        Assert.Equal(1, game.SavedInt("kaliteayarıkaydet"));
        Assert.Contains("INFO ilkaliteayarıver1", game.LogText);
    }

    /// <summary>
    /// The rows mix two kinds of failure. The click and key steps parse and fail when they are
    /// played; jump, wait and hold are refused while the script is read. "wait 1e20", for instance,
    /// stops the game before its first frame, so no log line is expected and no save is checked.
    /// </summary>
    [Theory]
    [InlineData("click nowhere/at/all", "nowhere/at/all")]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("key NoSuchKey press", "NoSuchKey")]
    [InlineData("wait 1e20", "'1e20' is too large: at most 86400 seconds")]
    [InlineData("hold Canvas/altmenü/tekoyuncubutonu 1e9", "too large")]
    public void A_bad_script_step_fails_the_run_with_a_message_and_the_store_is_still_written(string step, string message)
    {
        using var game = new GameProcess();
        // A step that fails while the game runs is logged too; a script that does not parse stops it before it starts.
        bool ran = !step.StartsWith("jump") && !step.StartsWith("wait") && !step.StartsWith("hold");
        if (ran) game.ExpectError(message);
        var (code, _, err) = game.RunHeadless("frames 2", step, "quit");
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
        // The failing step comes after two frames, so the first-run money of 1000 must have
        // reached the save although the run ended in an error.
        if (ran) Assert.Equal(1000f, game.SavedFloat("para"));
    }

    [Fact]
    public void Unknown_scene_and_unreadable_script_fail_with_a_message()
    {
        using var game = new GameProcess();
        game.ExpectError("unknown scene 'nowhere'");
        var scene = game.Run(["--headless", "--scene", "nowhere"]);
        Assert.NotEqual(0, scene.Code);
        Assert.Contains("unknown scene 'nowhere'", scene.Err);
        // This run shares the data folder and log with the one before, but no error is announced
        // for it: its message is looked for on standard error.
        var script = game.Run(["--headless", "--script", Path.Combine(game.DataDir, "missing.txt")]);
        Assert.NotEqual(0, script.Code);
        Assert.Contains("cannot read script file", script.Err);
    }

    [Fact]
    public void A_huge_bad_line_is_echoed_cut_short_and_a_bad_server_is_refused()
    {
        using var game = new GameProcess();
        game.ExpectError("no object '");
        game.ExpectError("--server wants HOST:PORT");
        // 1 << 20 makes 1,048,576 characters, each of them two bytes in UTF-8, so the echo is
        // tested on text outside ASCII too.
        var junk = new string('ş', 1 << 20);
        var run = game.RunHeadless("frames 1", "click " + junk);
        Assert.NotEqual(0, run.Code);
        // The echo keeps the first 200 characters and ends in an ellipsis; the length check below
        // makes sure that the full line is not printed elsewhere as well.
        Assert.Contains("no object '" + junk[..200] + "…'", run.Err);
        Assert.True(run.Err.Length < 2000, $"{run.Err.Length} characters on standard error");

        // One port too many, an IPv6 address without brackets and a bracketed address without a
        // port: none of them reads as one host and one port.
        foreach (var server in new[] { "127.0.0.1:25100:7", "::1:7777", "[::1]" })
        {
            var refused = game.Run(["--headless", "--server", server], "quit");
            Assert.Equal(1, refused.Code);
            Assert.Contains($"--server wants HOST:PORT, not '{server}'", refused.Err);
        }
    }

    /// <summary>
    /// The script clicks straight after each await, with no frames between, so a panel or scene has
    /// to take clicks as soon as await lets the script go on.
    /// </summary>
    [Fact]
    public void A_click_right_after_an_await_lands_in_a_panel_and_across_a_scene_change()
    {
        using var game = new GameProcess();
        var (code, _, err) = game.RunHeadless(
            "frames 2",
            "click Canvas/oyuncuismigirişekranı/panel/isimgirişi", "type Deniz", "key Enter press",
            "click Canvas/marketbutonu/marketaçbutonu",
            "await Canvas/marketekranı/panel/sarıyakıtbutonu 120",
            "click Canvas/marketekranı/panel/sarıyakıtbutonu",
            "click Canvas/marketekranı/panel/kapatbutonu",
            "click Canvas/altmenü/tekoyuncubutonu",
            "await Canvas/butonlar/duraklat 120",
            "click Canvas/butonlar/duraklat",
            "frames 2", "quit");
        Assert.True(code == 0, err);
        // A first start grants 1000 and the yellow fuel costs 500, so 500 remains if the click in
        // the market landed once.
        Assert.Equal(500f, game.SavedFloat("para"));
        Assert.Equal(1, game.SavedInt("duraklatbutonabasılsı"));
    }

    [Fact]
    public void Without_a_display_the_windowed_game_says_so_and_points_to_headless()
    {
        using var game = new GameProcess();
        // Both variables are removed, since either could lead the game to a display on a desktop
        // machine.
        game.Environment["DISPLAY"] = null;
        game.Environment["WAYLAND_DISPLAY"] = null;
        game.ExpectError("The window could not be opened: no display");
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
        // The long real-time wait keeps this game alive and holding the folder while the second
        // one is started and refused.
        using var first = game.Start(["--headless", "--realtime"], "wait 600", "quit");
        // Wait until the first one holds the folder and has written its first frame.
        await GameProcess.UntilAsync(() => game.LogText.Contains("ilkaliteayarıver1"), first, "the first game's first frame",
            () => first.HasExited ? first.StandardError.ReadToEnd() : game.LogText);

        // Both games use the same DataDir, so the refusal is expected in the log that is checked
        // when the GameProcess is disposed.
        game.ExpectError("Another Kayma is already running on data folder");
        var second = game.RunHeadless("frames 1", "quit");
        Assert.NotEqual(0, second.Code);
        Assert.Contains("--data-dir", second.Err);

        Process.Start("kill", ["-TERM", first.Id.ToString()]).WaitForExit();
        // The exit has to come first: ExitCode throws while the process still runs, and the save
        // is read as the stopped game left it.
        Assert.True(first.WaitForExit(GameProcess.Limit), "the game did not stop on SIGTERM");
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(1000f, game.SavedFloat("para"));
    }
}
