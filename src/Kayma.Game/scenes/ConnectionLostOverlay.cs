using System.Numerics;
using Kayma.Game.Scenes.Menu;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>
/// The lost-connection banner and notice over an online screen: built last on its canvas, so both draw over
/// everything; the banner lets presses through, the notice takes them and offers the way back to the menu.
/// </summary>
static class ConnectionLostOverlay
{
    static readonly Vector2 Top = new(0.5f, 1), Center = new(0.5f, 0.5f);

    public static bağlantıkoptu Build(Transform canvas, Action backToMenu, bool inMatch)
    {
        // The script's own object stays active, so it hears the client while its panels are hidden.
        var root = UiFactory.Node(canvas, "bağlantıkoptu");
        root.Stretch();

        var strip = UiFactory.Image(root.Transform, "şerit", new Vector4(0.55f, 0.16f, 0.08f, 0.92f), 14);
        strip.Rect.Place(Top, new Vector2(1300, 96), new Vector2(0, -170));
        var stripText = UiFactory.Label(strip.Transform, "yazı", GameTexts.ConnectionLostReconnecting, 40);
        stripText.Bold = true;
        stripText.Rect.Stretch();
        strip.SceneObject.SetActive(false);

        var (notice, panel) = MenuUi.Modal(root.Transform, "bilgiekranı", new Vector2(1100, 560), GameTexts.ConnectionGoneTitle);
        var message = UiFactory.Label(panel.Transform, "bilgiyazısı", "", 38);
        message.Wrap = true;
        message.Rect.Place(Center, new Vector2(960, 200), new Vector2(0, 20));
        var back = UiFactory.Button(panel.Transform, "anamenü", GameTexts.BackToMainMenu, UiTheme.Accent);
        back.Rect.Place(new Vector2(0.5f, 0), new Vector2(420, 100), new Vector2(0, 50));
        back.OnClick += backToMenu;
        notice.SetActive(false);

        return root.SceneObject.AddComponent(new bağlantıkoptu
        {
            şerit = strip.SceneObject, bilgiekranı = notice, bilgiyazısı = message, maçta = inMatch,
        });
    }
}
