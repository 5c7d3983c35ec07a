using System.Numerics;
using System.Text;

namespace Kayma.Platform.Input;

/// <summary>
/// One frame of input. A source sets the frame's raw state between <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/>; edges (pressed, released, touch phases) come from comparing with the last frame.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[Keys.Count];
    readonly bool[] was = new bool[Keys.Count];
    readonly bool[] repeated = new bool[Keys.Count];
    readonly float[] pad = new float[6];
    readonly List<int> typed = [];
    readonly List<TouchPoint> touches = [];
    bool pointerDown, pointerWasDown, pointerCanceled;
    Vector2 pointer, pointerBefore;

    public InputState() => Axes = AxisBinding.Defaults();

    /// <summary>Named axes and buttons; add or replace bindings here.</summary>
    public Dictionary<string, AxisBinding> Axes { get; }

    public Vector2 MousePosition { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<int> TypedCodepoints => typed;
    public IReadOnlyList<TouchPoint> Touches => touches;

    public string TypedText
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var cp in typed) sb.Append(char.ConvertFromUtf32(cp));
            return sb.ToString();
        }
    }

    public bool IsHeld(Key k) => Valid(k) && held[(int)k];
    public bool WasPressed(Key k) => Valid(k) && held[(int)k] && !was[(int)k];
    public bool WasReleased(Key k) => Valid(k) && !held[(int)k] && was[(int)k];
    /// <summary>Pressed this frame, or repeated by the keyboard while held (text editing, menus).</summary>
    public bool WasPressedOrRepeated(Key k) => WasPressed(k) || Valid(k) && repeated[(int)k];
    public float PadAxisValue(PadAxis a) => pad[(int)a];

    public bool AnyKeyPressed
    {
        get
        {
            for (int i = 1; i < held.Length; i++) if (held[i] && !was[i]) return true;
            return false;
        }
    }

    static bool Valid(Key k) => (int)k > 0 && (int)k < Keys.Count;

    public void BeginFrame()
    {
        Array.Copy(held, was, held.Length);
        Array.Clear(repeated);
        typed.Clear();
        Wheel = 0;
        pointerWasDown = pointerDown;
        pointerBefore = pointer;
        pointerCanceled = false;
    }

    public void SetKey(Key k, bool down) { if (Valid(k)) held[(int)k] = down; }
    public void MarkRepeat(Key k) { if (Valid(k) && held[(int)k]) repeated[(int)k] = true; }
    public void SetPadAxis(PadAxis a, float value) => pad[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    public void AddWheel(float notches) { if (float.IsFinite(notches)) Wheel += notches; }

    public void AddTyped(int codepoint)
    {
        // Control characters come as keys, not text.
        if (codepoint < 32 || codepoint == 127 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        typed.Add(codepoint);
    }

    /// <summary>The mouse or first finger: where it is and whether it is pressed; cancel drops a press without a release.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        pointer = position;
        MousePosition = position;
        pointerDown = down;
    }

    public void CancelPointer()
    {
        if (!pointerDown && !pointerWasDown) return;
        pointerDown = false;
        pointerCanceled = true;
    }

    public void EndFrame(float unscaledDeltaTime)
    {
        touches.Clear();
        var delta = pointer - pointerBefore;
        if (pointerCanceled && pointerWasDown) touches.Add(new TouchPoint(0, pointer, delta, FingerPhase.Canceled));
        else if (pointerDown && !pointerWasDown) touches.Add(new TouchPoint(0, pointer, Vector2.Zero, FingerPhase.Began));
        else if (pointerDown) touches.Add(new TouchPoint(0, pointer, delta, delta == Vector2.Zero ? FingerPhase.Stationary : FingerPhase.Moved));
        else if (pointerWasDown) touches.Add(new TouchPoint(0, pointer, delta, FingerPhase.Ended));
        foreach (var axis in Axes.Values) axis.Update(this, unscaledDeltaTime);
    }
}
