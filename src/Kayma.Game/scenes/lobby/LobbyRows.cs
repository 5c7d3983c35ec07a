/*
 * Builds the lobby's list rows in code and files the builders in the engine's template registry
 * under two name constants. Register must run before a row is asked for by name. Both builders
 * start from Root, which makes the shared background, then add their labels and button. The room
 * row carries no script, so its parts are reached by child index, while the player row hands its
 * parts to an oyunculistesi component.
 */
using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Lobby;

/// <summary>The two row templates of the lobby: a listed room and a roster row.</summary>
public static class LobbyRows
{
    public const string RoomRow = "odaiçilisteşablonu";
    public const string PlayerRow = "oyunculistesişablonu";

    public static void Register(Engine engine)
    {
        engine.Templates.Register(RoomRow, BuildRoomRow);
        engine.Templates.Register(PlayerRow, BuildPlayerRow);
    }

    /// <summary>
    /// Only the height is set: the row must get its width from whatever lays it out, because its
    /// children are stretched across it or anchored to its right edge.
    /// </summary>
    static UiRect Root(Engine e, string name, float height)
    {
        var o = new SceneObject(e, name);
        var rect = o.AddComponent(new UiRect { Size = new Vector2(0, height) });
        o.AddComponent(new Image { Color = UiTheme.PanelLight, CornerRadius = UiTheme.Radius });
        return rect;
    }

    // Child 0 the room name, child 1 the players, child 2 the join button.
    static SceneObject BuildRoomRow(Engine e)
    {
        // Root adds components but no children, so the label made next is child 0. Keep the name,
        // count and button in this order.
        var root = Root(e, "oda", 96);
        var name = UiFactory.Label(root.Transform, "odaismi", "", 36, TextAlignment.Left);
        name.Bold = true;
        name.ShrinkToFit = true;
        name.Rect.Stretch(28, 0, 420, 0);
        var count = UiFactory.Label(root.Transform, "oyuncusayısı", "", 34);
        count.Color = UiTheme.TextDim;
        count.Rect.Place(new Vector2(1f, 0.5f), new Vector2(140, 60), new Vector2(-330, 0));
        var join = UiFactory.Button(root.Transform, "katıl", "JOIN");
        join.Rect.Place(new Vector2(1f, 0.5f), new Vector2(220, 72), new Vector2(-130, 0));
        return root.SceneObject;
    }

    static SceneObject BuildPlayerRow(Engine e)
    {
        var root = Root(e, "oyuncu", 96);
        var name = UiFactory.Label(root.Transform, "oyuncuismi", "", 36, TextAlignment.Left);
        name.Bold = true;
        // A name of the most letters shrinks before it reaches the HOST tag.
        name.ShrinkToFit = true;
        name.Rect.Stretch(28, 0, 560, 0);
        var host = UiFactory.Label(root.Transform, "odayöneticisi", "HOST", 28);
        host.Bold = true;
        host.Rect.Place(new Vector2(1f, 0.5f), new Vector2(140, 60), new Vector2(-470, 0));
        var ready = UiFactory.Button(root.Transform, "hazırver", "READY");
        ready.Rect.Place(new Vector2(1f, 0.5f), new Vector2(240, 72), new Vector2(-140, 0));
        // Has the same anchor, width and offset as the READY button, so the two share one spot and
        // would cover each other if both were shown.
        var indicator = UiFactory.Label(root.Transform, "hazır", "READY", 32);
        indicator.Bold = true;
        indicator.Color = UiTheme.Rgb(0x3ddc84);
        indicator.Rect.Place(new Vector2(1f, 0.5f), new Vector2(240, 60), new Vector2(-140, 0));
        // Nobody is ready until the service says so.
        indicator.Enabled = false;
        root.SceneObject.AddComponent(new oyunculistesi
        {
            oyuncuismiyazısı = name, odayöneticisiyazısı = host, hazırverbutonu = ready, oyuncuhazıryazısı = indicator,
            bilgimesajıkonum = root.Transform,
        });
        return root.SceneObject;
    }
}
