using System.Numerics;
using Kayma.Game.Chat;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Lobby;

/// <summary>
/// The chat panel at the right edge: a tab that slides it in and out, the channel's name, the lines in a
/// scroll view, a field that sends on Enter and a send button.
/// </summary>
public static class ChatPanel
{
    public const string OpenClip = "sohbet arkaplanı animasyonu aç", CloseClip = "sohbet arkaplanı animasyonu kapat";
    public const string InGameSuffix = " oyun içi";
    public const string TabCaption = "C\nH\nA\nT";
    // In a match the panel ends above the right-hand pedals and the boost button (their top is 430 below the
    // window's top edge), so it is short and its rows are tighter: a taller one covered the handbrake and boost.
    static readonly Vector2 LobbySize = new(660, 880), InGameSize = new(560, 250);

    /// <summary>Where the rows sit: the caption's inset from the top and height, the lines' insets, the field's row height and inset from the bottom.</summary>
    readonly record struct Rows(float CaptionTop, float CaptionHeight, float LinesBottom, float LinesTop, float Row, float RowBottom);
    static readonly Rows LobbyRows = new(20, 60, 130, 96, 84, 28), InGameRows = new(12, 50, 92, 70, 64, 16);

    /// <summary>
    /// The lobby's panel, or with <paramref name="inGame"/> the smaller one of an online match, whose tab plays the in-game clips.
    /// </summary>
    public static sohbet Build(Transform parent, bool inGame = false)
    {
        var size = inGame ? InGameSize : LobbySize;
        var rows = inGame ? InGameRows : LobbyRows;
        // In a match, clear below the top-right buttons (their bottom is 160 below the top edge).
        float top = -170;
        Vector2 openAt = new(-30, top), closedAt = new(size.X - 96, top);
        string suffix = inGame ? InGameSuffix : "";
        // Opaque: it slides over the lobby's top 3, whose title showed through the channel's name.
        var panel = UiFactory.Panel(parent, "sohbetpaneli", UiTheme.Panel with { W = 1f });
        panel.Rect.Place(LobbyLook.TopRight, size, closedAt);
        var anim = panel.SceneObject.AddComponent(new UiAnimation());
        anim.Add(new UiClip(OpenClip + suffix).Position(0, closedAt).Position(0.3f, openAt));
        anim.Add(new UiClip(CloseClip + suffix).Position(0, openAt).Position(0.3f, closedAt));
        var chat = panel.SceneObject.AddComponent(new sohbet());
        chat.sohbetarkaplanı_animasyonu = anim;

        // The tab is tall and narrow: its word runs down it a letter a line, so "SOHBET" keeps the size of "CHAT".
        var tab = LobbyLook.Button(panel.Transform, "sohbetaçkapatbutonu", TabCaption, LobbyLook.TopLeft, new Vector2(80, 220), new Vector2(8, -16), UiTheme.Secondary);
        tab.GetComponentInChildren<TextLabel>()!.FontSize = 26;
        tab.OnClick += inGame ? chat.oyuniçi_sohbetiaç_kapat : chat.sohbetiaç_kapat;
        var caption = UiFactory.Label(panel.Transform, "sohbetkanalismi", "", 34, TextAlignment.Left);
        caption.Bold = true;
        caption.ShrinkToFit = true;
        caption.Color = UiTheme.AccentSoft;
        caption.Rect.Place(LobbyLook.TopLeft, new Vector2(size.X - 140, rows.CaptionHeight), new Vector2(112, -rows.CaptionTop));

        var view = UiFactory.ScrollView(panel.Transform, "mesajlistesi");
        view.Rect.Stretch(112, rows.LinesBottom, 24, rows.LinesTop);
        var lines = UiFactory.Label(view.Content!.Transform, "mesajlar", "", 28, TextAlignment.TopLeft);
        lines.Rect.Size = new Vector2(0, 40);
        view.SceneObject.AddComponent(new ChatLines { View = view, Lines = lines });

        var field = UiFactory.InputField(panel.Transform, "mesajgirişi", "Say something...");
        field.CharacterLimit = 200;
        field.FontSize = 28;
        field.Rect.Place(LobbyLook.BottomLeft, new Vector2(size.X - 290, rows.Row), new Vector2(112, rows.RowBottom));
        var send = LobbyLook.Button(panel.Transform, "gönderbutonu", "SEND", LobbyLook.BottomRight, new Vector2(150, rows.Row), new Vector2(-24, rows.RowBottom));
        send.OnClick += chat.mesajgönder;
        // Enter sends; leaving the field by a press elsewhere does not.
        field.OnEndEdit += _ => { if (Input.WasPressed(Key.Enter) || Input.WasPressed(Key.KpEnter)) chat.mesajgönder(); };

        chat.sohbetkanalismi = caption;
        chat.mesajgirişi = field;
        chat.mesajlar = lines;
        return chat;
    }
}

/// <summary>Sizes the lines label to its text and keeps the newest line in view.</summary>
sealed class ChatLines : Script
{
    public ScrollView? View;
    public TextLabel? Lines;
    string shown = "";
    int follow;

    protected override void LateUpdate()
    {
        if (View is null || Lines is null) return;
        // The scroll range is known only after the next layout, so follow the bottom for two frames.
        if (follow > 0) { follow--; View.ScrollOffset = float.MaxValue; }
        if (ReferenceEquals(Lines.Text, shown)) return;
        shown = Lines.Text;
        follow = 2;
        int count = 1;
        foreach (char c in shown) if (c == '\n') count++;
        Lines.Rect.Size = Lines.Rect.Size with { Y = count * Lines.FontSize * 1.2f + 8 };
    }
}
