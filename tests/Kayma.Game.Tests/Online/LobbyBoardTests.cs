/*
 * Checks the lobby's score board against a real server: with nothing stored it is the harbour's
 * and empty, and when shown again it asks for the map last driven.
 */
using Kayma.Game.Progress;

namespace Kayma.Game.Tests.Online;

[Collection("online")]
public class LobbyBoardTests
{
    /// <summary>
    /// Ends in a slash to prefix its children's paths; the test trims it to reach the board object
    /// itself.
    /// </summary>
    const string Board = Paths.Root + "skortablosu/";

    [Fact]
    public async Task The_lobby_shows_the_top_three_of_the_map_last_driven()
    {
        using var net = new LobbyNet("Ayla");
        var a = net[0];
        net.Until(() => a.Text(Board + "satırlar/durum") == "NO SCORES YET", "an empty board of the harbour");
        Assert.Equal("TOP 3 · HARBOUR", a.Text(Board + "başlık"));

        // Submitted out of order, so the board must sort them; Can's 1000 is fourth and must drop
        // out.
        foreach (var (name, score) in new[] { ("Bora", 3000f), ("Ayla", 5000f), ("Can", 1000f), ("Deniz", 2000f) })
            await net.Server.Leaderboards.SubmitAsync("oyunsahnesi3", name, score, 2, 0);
        a.Store.SetString(StoreKeys.SonHarita, "oyunsahnesi3");
        // Shown again (back from a room, say): it asks again, for the map now last driven.
        a.Do(() => { a.Object(Board.TrimEnd('/')).SetActive(false); a.Object(Board.TrimEnd('/')).SetActive(true); });
        net.Until(() => a.Text(Board + "satırlar/satır3/isim") == "Deniz", "the city's top 3");
        Assert.Equal("TOP 3 · CITY", a.Text(Board + "başlık"));
        Assert.Equal(["Ayla 5,000", "Bora 3,000", "Deniz 2,000"],
            Enumerable.Range(1, 3).Select(i => a.Text($"{Board}satırlar/satır{i}/isim") + " " + a.Text($"{Board}satırlar/satır{i}/skor")));
        Assert.Equal("", a.Text(Board + "satırlar/durum"));
    }
}
