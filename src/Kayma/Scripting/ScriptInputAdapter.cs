using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Render;
using Kayma.Platform.Ui;

namespace Kayma.Scripting;

/// <summary>Script steps as scripted input: keys, pointer and typing go through the same poll as real input.</summary>
sealed class ScriptInputAdapter(UiSystem ui, ScriptedInput input) : IScriptInput
{
    public bool Key(string name, bool down)
    {
        if (!Keys.TryParse(name, out var key)) return false;
        if (down) input.KeyDown(key); else input.KeyUp(key);
        return true;
    }

    public void PointerDown(Vector2 screen) => input.PointerDown(screen);
    public void PointerMove(Vector2 screen) => input.PointerMove(screen);
    public void PointerUp(Vector2 screen) => input.PointerUp(screen);
    public void Type(string text) => input.Type(text);

    /// <summary>A UI object's centre; for a scene object, where the main camera sees its position.</summary>
    public Vector2? ScreenCenter(SceneObject obj)
    {
        if (ui.ScreenCenter(obj) is Vector2 onCanvas) return onCanvas;
        var camera = Camera.Main;
        if (camera is null) return null;
        var p = camera.WorldToScreenPoint(obj.Transform.Position);
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    public SceneObject? HitAt(Vector2 screen) => ui.HitTest(screen)?.SceneObject;

    public bool Select(SceneObject obj, int index) => UiSystem.Select(obj, index);

    // Labels and fields of the UI, and text standing in the world (name tags).
    public string? TextOf(SceneObject obj) => UiSystem.TextOf(obj) ?? obj.GetComponent<Kayma.Platform.Render.WorldLabel>()?.Text;

    public bool? InteractableOf(SceneObject obj) => UiSystem.InteractableOf(obj);
}
