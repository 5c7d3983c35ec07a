/*
 * Runs real game processes against a server process on the loopback address and checks that two
 * players share a match. Ayla's game is started in the background, while Bora's runs to its end in
 * the foreground; Ayla's exit is awaited after that. Enter and Leave hold the script steps common
 * to both players, and each test puts its own steps between them. The headless test judges by
 * logs, saves and two scene dumps read by CarNamed, the windowed one by whether its screenshots
 * have any contrast.
 */
using System.Numerics;
using System.Text.Json;

namespace Kayma.EndToEnd.Tests;

/// <summary>A standalone kayma-server and two game processes that meet in quick play, drive and leave.</summary>
public class OnlineMatchTests
{
    /// <summary>
    /// The order and number of these steps matter: the windowed test takes the first seven, up to
    /// the loading screen going away, and leaves out quick play. The loading screen is awaited
    /// first to appear and then to vanish, since waiting only for its absence could succeed before
    /// it had come up.
    /// </summary>
    static string[] Enter(string name) =>
    [
        "frames 2",
        "click Canvas/oyuncuismigirişekranı/panel/isimgirişi",
        "type " + name,
        "key Enter press",
        "click Canvas/altmenü/çokoyuncubutonu",
        "await Canvas/arkaplan/yüklemeekranı 120",
        "await !Canvas/arkaplan/yüklemeekranı 120",
        "click Canvas/arkaplan/anaseçeneklerekranı/hızlıoynabutonu",
        "await Canvas/sohbetpaneli 120",
        // The pedals take hold of the car once it is spawned and blinked in.
        "wait 1.5",
    ];

    /// <summary>
    /// Awaiting the menu's bottom bar before quitting proves the player got back there, and gives
    /// the save checks a finished return to look at.
    /// </summary>
    static readonly string[] Leave =
    [
        "key Escape press",
        "click Canvas/duraklatmenü/panel/anamenü",
        "await Canvas/altmenü 120",
        "frames 3",
        "quit",
    ];

    [Fact]
    public async Task Two_games_meet_through_a_standalone_server_see_each_other_drive_and_leave_to_the_menu()
    {
        using var server = await ServerHostProcess.StartAsync(["--metrics-port", "0"]);
        using var ayla = new GameProcess();
        using var bora = new GameProcess();
        string dump1 = Path.Combine(bora.DataDir, "d1.json"), dump2 = Path.Combine(bora.DataDir, "d2.json");
        string[] online = ["--headless", "--realtime", "--seed", "3", "--server", $"127.0.0.1:{server.Port}"];

        // Ayla drives in circles long enough for Bora to come, look twice and go.
        using var a = ayla.Start(online, [.. Enter("Ayla"), "key W down", "key D down", "wait 30", "key W up", "key D up", .. Leave]);
        // Both pipes are read from the start. If nobody emptied them, a full buffer would block
        // Ayla's game while this test is busy with Bora's.
        var aOut = a.StandardOutput.ReadToEndAsync();
        var aErr = a.StandardError.ReadToEndAsync();
        // Bora comes once Ayla's map is up: her log's line, however long a loaded machine takes to get there.
        await GameProcess.UntilAsync(() => ayla.LogText.Contains("INFO rastgele harita"), a, "Ayla on a map", () => ayla.LogText);
        // Run returns once Bora's game has exited, with Ayla's still driving in her own process.
        // The two dumps are taken 3 seconds apart, well inside the 30 seconds she keeps her keys
        // down.
        var (code, _, err) = bora.Run(online, [.. Enter("Bora"), "wait 3", "dump " + dump1, "wait 3", "dump " + dump2, .. Leave]);
        Assert.True(code == 0, $"Bora: {err}\n{bora.LogText}");
        await GameProcess.ExitAsync(a, "Ayla's game");
        // The message is built before Assert.True is called, so aErr is awaited on success as
        // well. ExitCode can be read only after the process has exited, hence the wait above.
        Assert.True(a.ExitCode == 0, $"Ayla: {await aErr}\n{ayla.LogText}");

        // The lobby's lines: Ayla made the quick-play room, Bora found it; both drew a map and ran the spawn switch.
        var (aLog, bLog) = (ayla.LogText, bora.LogText);
        Assert.Contains("INFO lobiye girdi", aLog);
        Assert.Contains("INFO oda kurulmamış oluşturuldu ve girildi", aLog);
        Assert.Contains("INFO oda zaten kurulmuş girildi", bLog);
        foreach (var log in new[] { aLog, bLog })
        {
            Assert.Contains("INFO rastgele harita", log);
            // The line break is part of the match, so a longer line that merely begins with the
            // same words does not count.
            Assert.Contains("INFO girdi\n", log);
            Assert.DoesNotContain("ERROR", log);
        }
        Assert.Contains("INFO Connecting as: Bora", bLog);

        // Bora saw Ayla's car, named, and it moved between the two looks.
        var first = CarNamed(dump1, "Ayla");
        var second = CarNamed(dump2, "Ayla");
        // This is the straight line between two points of a circling drive, not the distance
        // driven, so the limit of 3 is kept small.
        Assert.True(Vector3.Distance(first, second) > 3f, $"Ayla's car on Bora's screen went from {first} to {second}");

        // Both saves: back in the menu, so the next drive is offline; names kept; not paused.
        foreach (var (game, name) in new[] { (ayla, "Ayla"), (bora, "Bora") })
        {
            Assert.Equal(("text", (object)name), game.Saved("oyuncuismi"));
            Assert.Equal(0, game.SavedInt("çokoyunculuyagirişkontrolü"));
            Assert.Equal(0, game.SavedInt("duraklatbutonabasılsı"));
        }
        await aOut;
    }

    [WindowedFact]
    public async Task Two_windows_on_one_server_show_the_room_list_the_roster_and_the_other_car_in_a_match()
    {
        using var server = await ServerHostProcess.StartAsync(["--metrics-port", "0"]);
        using var ayla = new GameProcess();
        using var bora = new GameProcess();
        // Each game has its own data folder, so both can save a "match" picture without
        // overwriting each other's.
        string Shot(GameProcess g, string name) => Path.Combine(g.DataDir, name + ".png");
        string[] online = ["--server", $"127.0.0.1:{server.Port}"];
        // Ayla creates the room, then waits for a player entry that is not her own before taking
        // the roster picture. That holds her back until Bora has joined.
        string[] host =
        [
            .. Enter("Ayla")[..7],
            "click Canvas/arkaplan/anaseçeneklerekranı/odakurmabutonu",
            "click Canvas/arkaplan/odakurmaekranı/odaismigirişi", "type Drifters",
            "click Canvas/arkaplan/odakurmaekranı/maksimumoyuncugirişi", "type 4",
            "click Canvas/arkaplan/odakurmaekranı/odakurbutonu",
            "await Canvas/arkaplan/odamenüsü/oyuncular/Content/oyuncu 120",
            "wait 1", "screenshot " + Shot(ayla, "roster"),
            "click Canvas/arkaplan/odamenüsü/oyuncular/Content/kendioyuncum/hazırver",
            "await Canvas/arkaplan/odamenüsü/oyunubaşlatbutonu 120",
            "click Canvas/arkaplan/odamenüsü/oyunubaşlatbutonu",
            "await Canvas/sohbetpaneli 120", "wait 3", "screenshot " + Shot(ayla, "match"), "wait 3",
            .. Leave,
        ];
        // Bora can join only after Ayla's room is listed, so the script awaits the entry before
        // clicking its join button.
        string[] guest =
        [
            .. Enter("Bora")[..7],
            "click Canvas/arkaplan/anaseçeneklerekranı/odaarabutonu",
            "await Canvas/arkaplan/odaaramaekranı/odalistesi/Content/oda 120",
            "wait 1", "screenshot " + Shot(bora, "rooms"),
            "click Canvas/arkaplan/odaaramaekranı/odalistesi/Content/oda/katıl",
            "await Canvas/arkaplan/odamenüsü 120", "wait 1",
            "click Canvas/arkaplan/odamenüsü/oyuncular/Content/kendioyuncum/hazırver",
            "await Canvas/sohbetpaneli 120", "wait 3", "screenshot " + Shot(bora, "match"), "wait 3",
            .. Leave,
        ];
        using var a = ayla.Start(online, host);
        var aErr = a.StandardError.ReadToEndAsync();
        _ = a.StandardOutput.ReadToEndAsync();
        var (code, _, err) = bora.Run(online, guest);
        Assert.True(code == 0, $"Bora: {err}\n{bora.LogText}");
        await GameProcess.ExitAsync(a, "Ayla's game");
        Assert.True(a.ExitCode == 0, $"Ayla: {await aErr}\n{ayla.LogText}");
        foreach (var shot in new[] { Shot(ayla, "roster"), Shot(ayla, "match"), Shot(bora, "rooms"), Shot(bora, "match") })
        {
            var pixels = WindowedSmokeTests.Load(shot, out _, out _);
            double mean = pixels.Average(p => WindowedSmokeTests.Luma(p));
            // A picture of one flat colour has variance 0. Half the pixels at luma 0 and half at
            // 30 give a mean of 15 and a variance of 225, which passes; 0 and 18 give 81, which
            // fails.
            double variance = pixels.Average(p => (WindowedSmokeTests.Luma(p) - mean) * (WindowedSmokeTests.Luma(p) - mean));
            Assert.True(variance > 100, $"{shot} looks blank (variance {variance:0.0})");
        }
    }

    /// <summary>The position of the car whose name tag reads <paramref name="name"/> in a scene dump.</summary>
    static Vector3 CarNamed(string dumpFile, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var entries = doc.RootElement.EnumerateArray().ToList();
        // Entries need not have a text, hence TryGetProperty. FindIndex gives -1 when no tag
        // matches, and the assert turns that into a readable failure.
        int tag = entries.FindIndex(e => e.GetProperty("name").GetString() == "isim" && e.TryGetProperty("text", out var t) && t.GetString() == name);
        Assert.True(tag >= 0, $"no name tag '{name}' in {dumpFile}");
        var carPath = entries[tag].GetProperty("path").GetString()![..^"/isim".Length];
        // Cars can share a path, so the path alone does not identify one. The nearest match before
        // the tag is taken, which relies on the dump listing a parent ahead of its children: for
        // car, Bora's tag, car, Ayla's tag, Ayla's index is 3 and the car found is at 2.
        var car = entries.Take(tag).Last(e => e.GetProperty("path").GetString() == carPath);
        var p = car.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }
}
