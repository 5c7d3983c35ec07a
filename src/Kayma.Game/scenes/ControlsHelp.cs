using System.Numerics;
using Kayma.Game.Driving;
using Kayma.Game.Progress;
using Kayma.Game.Scenes.Settings;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>F1 shows the controls over any scene, the keys as bound and the pad's buttons, until F1 again.</summary>
public sealed class ControlsHelp : Script
{
    public const string ObjectName = "kontrolyardımı";
    public const string Title = "KONTROLLER (F1)", KeyboardTitle = "KLAVYE", PadTitle = "GAMEPAD", PauseName = "DURAKLAT", FullscreenName = "TAM EKRAN";
    public const string FullscreenKeys = "F11 / ALT+ENTER";
    public const string LeftStick = "SOL ÇUBUK", RightTrigger = "SAĞ TETİK", LeftTrigger = "SOL TETİK";

    // The help's own words; every other cell is a key's or a button's name.
    static readonly HashSet<string> padTexts = [KeyboardTitle, PadTitle, LeftStick, RightTrigger, LeftTrigger];

    SceneObject? panel;
    readonly List<(DriveAction Action, TextLabel Keys)> rows = [];

    public static void Register(Engine engine) => engine.Scenes.Loaded += _ => Build(engine);

    /// <summary>The pad's control of each action, as the help names it.</summary>
    static string PadOf(DriveAction a) => a switch
    {
        DriveAction.Throttle => RightTrigger,
        DriveAction.Brake => LeftTrigger,
        DriveAction.Left or DriveAction.Right => LeftStick,
        DriveAction.Handbrake => "X",
        DriveAction.Boost => "RB",
        DriveAction.Reset => "Y",
        DriveAction.Camera => "SELECT",
        DriveAction.Lights => "LB",
        _ => "—",
    };

    static void Build(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, ObjectName, sortOrder: 950);
        canvas.Navigation = false;
        // Opaque: it lies over any scene's buttons undimmed, whose words showed between its rows.
        var back = UiFactory.Panel(canvas.Transform, "panel", UiTheme.Panel with { W = 1f });
        back.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1100, 800));
        var title = UiFactory.Label(back.Transform, "başlık", Title, 44);
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1000, 70), new Vector2(0, -20));
        var help = canvas.SceneObject.AddComponent(new ControlsHelp { panel = back.SceneObject });
        Row(back.Transform, "başlıklar", -110, "", KeyboardTitle, PadTitle, bold: true);
        int i = 0;
        foreach (var a in DriveKeys.All)
            help.rows.Add((a, Row(back.Transform, "satır" + i, -160 - 52 * i++, ControlsPanel.ActionNames[(int)a], "", PadOf(a))));
        Row(back.Transform, "duraklat", -160 - 52 * i++, PauseName, "", "START").Say(Texts.KeyNames.Of(Key.Escape));
        Row(back.Transform, "tamekran", -160 - 52 * i, FullscreenName, "", "—").Say(FullscreenKeys);
        back.SceneObject.SetActive(false);
    }

    // The keys' column is data (key names), the other two are texts.
    static TextLabel Row(Transform parent, string name, float y, string action, string keys, string pad, bool bold = false)
    {
        var row = UiFactory.Node(parent, name);
        row.Place(new Vector2(0.5f, 1f), new Vector2(1000, 50), new Vector2(0, y));
        TextLabel Cell(string n, string text, float x, float w)
        {
            var l = UiFactory.Label(row.Transform, n, text, 30, TextAlignment.Left);
            // Key and button names are what the key caps say, in every language.
            if (!padTexts.Contains(text)) l.Text = text;
            l.Bold = bold;
            // Placed by its left edge: an anchor at the left is also the pivot.
            l.Rect.Place(new Vector2(0f, 0.5f), new Vector2(w, 50), new Vector2(x, 0));
            return l;
        }
        var actionCell = Cell("eylem", action, 20, 330);
        actionCell.Say(action);
        // English key names are long ("LEFT SHIFT / RIGHT SHIFT"), and a rebound key may be longer still.
        var k = Cell("tuşlar", keys, 360, 400);
        k.ShrinkToFit = true;
        Cell("gamepad", pad, 770, 220);
        return k;
    }

    protected override void Update()
    {
        if (panel is null || Engine.Ui is UiSystem { KeysHeldBack: true }) return;
        if (!Input.WasPressed(Key.F1)) return;
        panel.SetActive(!panel.ActiveSelf);
        if (!panel.ActiveSelf) return;
        foreach (var (action, keys) in rows)
        {
            Key[] bound = [PlayerSettings.KeyOf(action), .. DriveKeys.FixedKeysOf(action).Where(k => !Keys.IsGamepad(k))];
            keys.Say("{0}", new Texts.KeyNames.Joined(bound));
        }
    }
}
