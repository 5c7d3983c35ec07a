using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>Wires the UI's back action (Esc, the pad's B) for as long as a scene object lives.</summary>
static class BackKey
{
    public static void Hook(Engine engine, SceneObject owner, Action back)
    {
        if (engine.Ui is not UiSystem ui) return;
        ui.Cancel += back;
        owner.AddComponent(new SceneCleanup(() => ui.Cancel -= back));
    }
}
