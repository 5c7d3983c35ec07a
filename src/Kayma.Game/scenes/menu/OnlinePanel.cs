/*
 * Builds the online notice, a modal with a message and one button, and leaves it hidden. An
 * OnlineGate is given the menu, the panel, the message and the button, and is returned for the
 * caller to drive.
 */
using System.Numerics;
using Kayma.Game.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Menu;

/// <summary>The notice of the online button: "connecting", or why the server could not be reached.</summary>
static class OnlinePanel
{
    public static OnlineGate Build(Transform canvas, menükontrol menu)
    {
        var (root, panel) = MenuUi.Modal(canvas, "sunucudurumu", new Vector2(1100, 560), "ÇEVRİM İÇİ");
        var message = UiFactory.Label(panel.Transform, "mesaj", OnlineGate.Asking, 34);
        message.Rect.Place(MenuUi.Center, new Vector2(980, 240), new Vector2(0, 10));
        var close = UiFactory.Button(panel.Transform, "tamambutonu", "TAMAM", UiTheme.Accent);
        close.Rect.Place(new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 70));
        // The gate sits on the canvas's object, so hiding the panel leaves the gate's own object
        // active.
        var gate = canvas.SceneObject.AddComponent(new OnlineGate { menu = menu, panel = root, message = message, close = close });
        close.OnClick += gate.Close;
        root.SetActive(false);
        return gate;
    }
}
