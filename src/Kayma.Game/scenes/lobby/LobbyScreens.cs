/*
 * Builds three screens of the lobby's left column and wires them to the one ağabağlan that runs
 * the lobby. Control goes out through button clicks, passed to butonfonksiyonları as a text that
 * names the action, and through the input fields' change events. In the other direction, Search
 * and Create store the list content, the fields and the create button in the lobby's own members,
 * so it can fill, read or switch them later. Each method returns its screen's root object and
 * leaves it to the caller to show one at a time.
 */
using System.Numerics;
using Kayma.Game.Online;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Lobby;

/// <summary>The main options, the room search and the room creation screens.</summary>
static class LobbyScreens
{
    public static SceneObject MainOptions(Transform parent, ağabağlan lobby)
    {
        var panel = LobbyLook.Screen(parent, "anaseçeneklerekranı", "PLAY ONLINE");
        var fast = LobbyLook.Button(panel.Transform, "hızlıoynabutonu", "PLAY FAST", LobbyLook.Center, new Vector2(620, 130), new Vector2(0, 150));
        // The button helper takes no font size, so the caption is enlarged through the label
        // inside the button; a button built without a label would throw here.
        fast.GetComponentInChildren<TextLabel>()!.FontSize = 52;
        // The text is the key by which the lobby tells its buttons apart, so rewording it here
        // needs the same change in butonfonksiyonları.
        fast.OnClick += () => lobby.butonfonksiyonları("hızlı oyna butonu");
        var hint = UiFactory.Label(panel.Transform, "hızlıoynaaçıklama", "Jump straight into a drift session with anyone online.", 28);
        hint.Color = UiTheme.TextDim;
        hint.Rect.Place(LobbyLook.Center, new Vector2(900, 40), new Vector2(0, 60));
        var find = LobbyLook.Button(panel.Transform, "odaarabutonu", "FIND A ROOM", LobbyLook.Center, new Vector2(620, 110), new Vector2(0, -60), UiTheme.Secondary);
        find.OnClick += () => lobby.butonfonksiyonları("oda ara butonu");
        var create = LobbyLook.Button(panel.Transform, "odakurmabutonu", "CREATE A ROOM", LobbyLook.Center, new Vector2(620, 110), new Vector2(0, -200), UiTheme.Secondary);
        create.OnClick += () => lobby.butonfonksiyonları("oda kurma butonu");
        return panel.SceneObject;
    }

    public static SceneObject Search(Transform parent, ağabağlan lobby)
    {
        var panel = LobbyLook.Screen(parent, "odaaramaekranı", "ROOMS");
        var list = UiFactory.ScrollView(panel.Transform, "odalistesi");
        list.Rect.Stretch(40, 150, 40, 130);
        // The lobby's row container and the one EmptyListHint counts below must be the same
        // transform, or the hint would not follow the list.
        lobby.odalistesicontent = list.Content!.Transform;
        var empty = UiFactory.Label(panel.Transform, "boşliste", "No open rooms yet. Create one!", 30);
        empty.Color = UiTheme.TextDim;
        empty.Rect.Place(LobbyLook.Center, new Vector2(900, 50), new Vector2(0, 20));
        // Sits on the panel and not on the label, so switching the label's object off does not
        // switch off the script that has to bring it back.
        panel.SceneObject.AddComponent(new EmptyListHint { Content = list.Content.Transform, Hint = empty });
        var refresh = LobbyLook.Button(panel.Transform, "yenilebutonu", "REFRESH", LobbyLook.Bottom, new Vector2(360, 90), new Vector2(0, 36), UiTheme.Secondary);
        refresh.OnClick += () => lobby.butonfonksiyonları("oda listesini yenile");
        return panel.SceneObject;
    }

    public static SceneObject Create(Transform parent, ağabağlan lobby)
    {
        var panel = LobbyLook.Screen(parent, "odakurmaekranı", "CREATE A ROOM");
        var nameCaption = UiFactory.Label(panel.Transform, "odaismiyazısı", "Room name", 30, TextAlignment.Left);
        nameCaption.Color = UiTheme.TextDim;
        // Each caption clear above its field: they sat on the fields' top edges.
        nameCaption.Rect.Place(LobbyLook.Center, new Vector2(700, 40), new Vector2(0, 200));
        var name = UiFactory.InputField(panel.Transform, "odaismigirişi", "My drift room");
        name.CharacterLimit = 32;
        name.Rect.Place(LobbyLook.Center, new Vector2(700, 90), new Vector2(0, 130));
        var maxCaption = UiFactory.Label(panel.Transform, "maksimumoyuncuyazısı", "Maximum players (1 to 4)", 30, TextAlignment.Left);
        maxCaption.Color = UiTheme.TextDim;
        maxCaption.Rect.Place(LobbyLook.Center, new Vector2(700, 40), new Vector2(0, 50));
        var max = UiFactory.InputField(panel.Transform, "maksimumoyuncugirişi", "1 - 4");
        max.CharacterLimit = 3;
        max.Rect.Place(LobbyLook.Center, new Vector2(700, 90), new Vector2(0, -20));
        var create = LobbyLook.Button(panel.Transform, "odakurbutonu", "CREATE", LobbyLook.Center, new Vector2(420, 110), new Vector2(0, -180));
        // Both entries must be filled first.
        create.Interactable = false;
        create.OnClick += () => lobby.butonfonksiyonları("odayı kur butonu");
        name.OnValueChanged += lobby.odaismial;
        max.OnValueChanged += lobby.maksimumoyuncusayısıal;
        lobby.odaismigirişiinpufield = name;
        lobby.maksimumoyuncugirişiinputfield = max;
        lobby.odakurbutonu = create;
        return panel.SceneObject;
    }
}

/// <summary>Says so when the room list is empty.</summary>
sealed class EmptyListHint : Script
{
    public Transform? Content;
    public TextLabel? Hint;

    /// <summary>
    /// Compares the wanted state with the label's own active flag and calls SetActive only on a
    /// change. With 0 rows and the hint hidden, empty is true and the hint is shown; once a first
    /// row arrives, ChildCount is 1 and it is hidden again. Until both references are set it does
    /// nothing.
    /// </summary>
    protected override void Update()
    {
        if (Content is null || Hint is null) return;
        bool empty = Content.ChildCount == 0;
        if (Hint.SceneObject.ActiveSelf != empty) Hint.SceneObject.SetActive(empty);
    }
}
