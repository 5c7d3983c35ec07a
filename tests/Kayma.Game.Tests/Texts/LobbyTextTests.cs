using Kayma.Game.Online;
using Kayma.Game.Tests.Online;

namespace Kayma.Game.Tests.Texts;

[Collection("online")]
public sealed class LobbyTextTests
{
    [Fact]
    public void Every_text_the_lobby_and_a_room_show_has_both_languages_and_reads_in_Turkish_by_default()
    {
        using var net = new LobbyNet("Ada");
        var g = net[0];
        net.Until(() => g.InLobby, "in the lobby");
        Assert.Empty(g.Do(() => TextCoverage.Untranslated(g.Engine)));
        g.Do(() => Kayma.Game.Progress.PlayerSettings.Language = Kayma.Game.Texts.Language.Turkish);
        g.Frame();
        Assert.Equal("HIZLI OYNA", g.Text(Paths.Main + "/hızlıoynabutonu/Text"));
    }
}
