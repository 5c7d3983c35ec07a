using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Scripting;

/// <summary>What a script drives: scripted keys, pointer and typing, and where UI objects are on screen.</summary>
public interface IScriptInput
{
    /// <summary>False for a name that is no key.</summary>
    bool Key(string name, bool down);
    void PointerDown(Vector2 screen);
    void PointerMove(Vector2 screen);
    void PointerUp(Vector2 screen);
    void Type(string text);
    /// <summary>The centre of the object's on-screen rectangle (origin bottom left), or null for a non-UI object.</summary>
    Vector2? ScreenCenter(SceneObject obj);
    /// <summary>The object whose control a press at a screen point would reach, or null.</summary>
    SceneObject? HitAt(Vector2 screen);
    /// <summary>Picks an option of a drop-down; false when the object holds none.</summary>
    bool Select(SceneObject obj, int index);
    /// <summary>The label or field text, and whether a button can be pressed, for the scene dump.</summary>
    string? TextOf(SceneObject obj);
    bool? InteractableOf(SceneObject obj);
}
