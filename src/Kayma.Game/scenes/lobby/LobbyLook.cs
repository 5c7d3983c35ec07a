/*
 * Keeps the lobby's screens in line with one another: Screen puts a panel with its heading and
 * stripe in the shared left column, and Button creates and places a button for a caller to add to
 * it.
 */
using System.Numerics;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Lobby;

/// <summary>Anchors and sizes shared by the lobby's panels.</summary>
static class LobbyLook
{
    /// <summary>
    /// Y grows upward, 1 being the top edge, so offsets from a top anchor are negative to move down
    /// into the parent.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Center = new(0.5f, 0.5f),
        Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>The left column that holds one screen at a time.</summary>
    public static readonly Vector2 ScreenSize = new(1140, 730);
    /// <summary>
    /// RoomMenuPanel places itself with this and ScreenSize too, so a change here moves it as well.
    /// </summary>
    public static readonly Vector2 ScreenOffset = new(60, -180);

    /// <summary>A screen of the left column with a heading.</summary>
    public static Image Screen(Platform.Engine.Transform parent, string name, string title)
    {
        var panel = UiFactory.Panel(parent, name);
        panel.Rect.Place(TopLeft, ScreenSize, ScreenOffset);
        var heading = UiFactory.Label(panel.Transform, "başlık", title, 44);
        heading.Bold = true;
        // 1140 - 80 = 1060 wide, which leaves 40 on each side of the centred heading.
        heading.Rect.Place(Top, new Vector2(ScreenSize.X - 80, 70), new Vector2(0, -24));
        var stripe = UiFactory.Image(panel.Transform, "çizgi", UiTheme.Accent, 3);
        stripe.Rect.Place(Top, new Vector2(120, 6), new Vector2(0, -100));
        return panel;
    }

    public static Button Button(Platform.Engine.Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Vector4? color = null)
    {
        var b = UiFactory.Button(parent, name, caption, color);
        b.Rect.Place(anchor, size, offset);
        return b;
    }
}
