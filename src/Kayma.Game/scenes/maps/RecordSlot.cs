using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes.Maps;

/// <summary>
/// Keeps the filming button next to the last shown button of the top-right row: one slot past the siren, or in the
/// siren's own slot on the cars that have none, so the row has no gap. It reads the siren's own switch, not its
/// parent's, so hiding the row for filming leaves the button where it was.
/// </summary>
sealed class RecordSlot : Script
{
    public SceneObject? siren;
    public Vector2 withSiren, withoutSiren;

    protected override void LateUpdate()
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect is not null) rect.AnchoredPosition = siren is { IsAlive: true, ActiveSelf: true } ? withSiren : withoutSiren;
    }
}
