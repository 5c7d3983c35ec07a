using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Lobby;

/// <summary>The top 3 of the map last driven, beside the lobby's screens and under the chat when it opens.</summary>
static class LobbyBoard
{
    public static skortablosu Build(Transform parent)
    {
        var panel = UiFactory.Panel(parent, "skortablosu");
        panel.Rect.Place(LobbyLook.TopRight, new Vector2(600, 330), new Vector2(-100, -180));
        var heading = UiFactory.Label(panel.Transform, "başlık", "", 36);
        heading.Bold = true;
        heading.Rect.Place(LobbyLook.Top, new Vector2(540, 60), new Vector2(0, -20));
        var board = panel.SceneObject.AddComponent(new skortablosu { ingilizce = true, başlıkyazısı = heading });
        BoardRows.Build(panel.Transform, board, 3, new Vector2(0, -100), 540, 62, 28);
        return board;
    }
}
