/*
 * Takes one player into the lobby and a room of their own, then has TextCoverage look for keys
 * without a translation and, after a switch to Turkish, for texts left in English.
 */
using Kayma.Game.Progress;
using Kayma.Game.Tests.Online;
using Kayma.Game.Texts;

namespace Kayma.Game.Tests.Texts;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this never overlaps another
/// "online" test.
/// </summary>
[Collection("online")]
public sealed class LobbyTextTests
{
    [Fact]
    public void Every_text_of_the_lobby_a_room_and_its_roster_has_both_languages_and_reads_in_Turkish_when_chosen()
    {
        using var net = new LobbyNet("Ada");
        var g = net[0];
        net.Until(() => g.InLobby, "in the lobby");
        g.Do(() => { g.Lobby!.odaismial("Yarış"); g.Lobby.maksimumoyuncusayısıal("4"); g.Lobby.odayıkurbutonu(); });
        // The roster row's labels exist only once the row has arrived, so the check has to wait
        // for it.
        net.Until(() => g.Rows.Count == 1, "the room's roster");
        Assert.Empty(g.Do(() => TextCoverage.Untranslated(g.Engine)));

        g.Do(() => PlayerSettings.Language = Language.Turkish);
        g.Frame();
        var ready = g.Rows[0].hazırverbutonu!.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Kayma.Platform.Ui.TextLabel>()!;
        // The room's name is the player's, in any language.
        Assert.Equal(("HAZIR", "Yarış"), (g.Do(() => ready.Text), g.Do(() => g.Lobby!.odaismibaşlıkyazısı!.Text)));
        Assert.Empty(g.Do(() => TextCoverage.ShownInOtherLanguage(g.Engine, Language.Turkish)));
    }
}
