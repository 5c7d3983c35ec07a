using System.Numerics;
using Raylib_cs;

namespace Kayma.Platform.Input;

/// <summary>Input from the window: keyboard, mouse as the first touch, wheel, typed text and the first gamepad.</summary>
public sealed class RaylibInput : InputSystem
{
    static readonly Key[] keyboard = Enum.GetValues<Key>().Where(k => k != Key.None && !Keys.IsGamepad(k)).ToArray();
    static readonly Key[] gamepad = Enum.GetValues<Key>().Where(Keys.IsGamepad).ToArray();
    readonly HashSet<Key> tapped = [];

    protected override void Gather(InputState state)
    {
        if (!Raylib.IsWindowReady()) return;

        // Keys that went down and up between two frames still count as held for one frame.
        tapped.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) tapped.Add((Key)code);
        foreach (var k in keyboard)
        {
            var rk = (KeyboardKey)(int)k;
            state.SetKey(k, Raylib.IsKeyDown(rk) || tapped.Contains(k));
            if (Raylib.IsKeyPressedRepeat(rk)) state.MarkRepeat(k);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var k in gamepad)
            state.SetKey(k, pad && Raylib.IsGamepadButtonDown(0, (GamepadButton)((int)k - Keys.GamepadBase)));
        for (int a = 0; a < 6; a++)
        {
            float v = pad ? Raylib.GetGamepadAxisMovement(0, (GamepadAxis)a) : 0f;
            // Sticks report y down; ours is up.
            if (a is (int)PadAxis.LeftY or (int)PadAxis.RightY) v = -v;
            state.SetPadAxis((PadAxis)a, v);
        }

        var m = Raylib.GetMousePosition();
        var screen = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        // Losing focus releases held buttons in the window library, so a press cannot stick. (It keeps no queue
        // of mouse buttons: a click shorter than one frame is not seen.)
        state.SetPointer(screen, Raylib.IsMouseButtonDown(MouseButton.Left));

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) state.AddTyped(cp);
        state.AddWheel(Raylib.GetMouseWheelMove());
    }
}
