/*
 * Accepts script input without acting on it; its false and null answers make a scene dump leave
 * out the text and interactable entries.
 */
using System.Numerics;
using Kayma.Platform.Engine;

namespace Kayma.Scripting;

sealed class NoScriptInput : IScriptInput
{
    public bool Key(string name, bool down) => false;
    public void PointerDown(Vector2 screen) { }
    public void PointerMove(Vector2 screen) { }
    public void PointerUp(Vector2 screen) { }
    public void Type(string text) { }
    public Vector2? ScreenCenter(SceneObject obj) => null;
    public bool Select(SceneObject obj, int index) => false;
    public string? TextOf(SceneObject obj) => null;
    public bool? InteractableOf(SceneObject obj) => null;
}
