using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>
/// "KAYIT YAPILAMIYOR: disk dolu" (or the reason) at the top of every scene while the save cannot be written;
/// it goes once a flush succeeds. Added to each scene as it loads, so no scene builder has to carry it.
/// </summary>
public sealed class SaveNotice : Script
{
    public const string ObjectName = "kayıtuyarısı";
    const string Prefix = GameTexts.SaveFailed;

    SceneObject? panel;
    TextLabel? label;
    FaultKind? shown;

    public static void Register(Engine engine) => engine.Scenes.Loaded += _ => Build(engine);

    static void Build(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, ObjectName, sortOrder: 1000);
        canvas.Navigation = false;
        var box = UiFactory.Image(canvas.Transform, "kutu", UiTheme.Rgb(0x8a1c1c, 0.92f), 18);
        box.Rect.Place(new Vector2(0.5f, 1f), new Vector2(760, 56), new Vector2(0, -146)); // just below the menu's top bar
        var text = UiFactory.Label(box.Transform, "yazı", "", 30);
        text.Bold = true;
        text.ShrinkToFit = true;
        text.Rect.Stretch(20, 4, 20, 4);
        box.SceneObject.SetActive(false);
        canvas.SceneObject.AddComponent(new SaveNotice { panel = box.SceneObject, label = text }).Refresh();
    }

    /// <summary>What the notice says for a reason the save could not be written.</summary>
    public static string Text(FaultKind kind) => Prefix + Reason(kind);

    static string Reason(FaultKind kind) => kind switch
    {
        FaultKind.DiskFull => "disk dolu",
        FaultKind.ReadOnly => "salt okunur",
        FaultKind.NotPermitted => "izin yok",
        FaultKind.IsFolder => "kayıt dosyası bir klasör",
        FaultKind.HeldElsewhere => "kayıt dosyası başka bir programda kilitli",
        _ => "disk hatası",
    };

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        var kind = Engine.Store?.Failure?.Kind;
        if (kind == shown) return;
        shown = kind;
        panel?.SetActive(kind is not null);
        if (kind is { } k && label is not null) label.Say(GameTexts.SaveFailedBecause, UiTexts.Of(Reason(k)));
    }
}
