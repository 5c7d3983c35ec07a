using System.Numerics;

namespace Kayma.Platform.Input;

/// <summary>
/// Input from tests and scripts. Calls queue up and take effect at the next poll; an action that would undo an
/// edge made in the same frame (a key released in the frame it went down) waits for the following frame, so a
/// press is down for one frame and up the next.
/// </summary>
public sealed class ScriptedInput : InputSystem
{
    static readonly Key[] allKeys = Enum.GetValues<Key>();
    readonly Queue<Func<Frame, bool>> queue = new();
    readonly HashSet<Key> down = [];
    readonly List<int> pendingText = [];
    Vector2 pointer;
    bool pointerDown;
    float wheel;

    public void KeyDown(Key k) => queue.Enqueue(f => f.Key(k, true));
    public void KeyUp(Key k) => queue.Enqueue(f => f.Key(k, false));
    public void KeyPress(Key k) { KeyDown(k); KeyUp(k); }
    public void PointerDown(Vector2 screen) => queue.Enqueue(f => f.Pointer(screen, true));
    public void PointerMove(Vector2 screen) => queue.Enqueue(f => f.Move(screen));
    public void PointerUp() => queue.Enqueue(f => f.Pointer(null, false));
    public void PointerUp(Vector2 screen) => queue.Enqueue(f => f.Pointer(screen, false));
    public void PointerCancel() => queue.Enqueue(f => f.Cancel());
    public void Wheel(float notches) => queue.Enqueue(f => { f.Owner.wheel += notches; return true; });
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            queue.Enqueue(f => { f.Owner.pendingText.Add(cp); return true; });
        }
    }

    public bool IsIdle => queue.Count == 0;

    // One frame record reused every poll, so an idle scripted frame allocates nothing.
    Frame? frame;

    protected override void Gather(InputState state)
    {
        var frame = this.frame ??= new Frame(this);
        frame.Reset();
        while (queue.Count > 0 && frame.TryRun(queue.Peek())) queue.Dequeue();
        foreach (var k in allKeys) state.SetKey(k, down.Contains(k));
        if (frame.Canceled) state.CancelPointer();
        else state.SetPointer(pointer, pointerDown);
        foreach (var cp in pendingText) state.AddTyped(cp);
        pendingText.Clear();
        state.AddWheel(wheel);
        wheel = 0;
    }

    /// <summary>One poll's worth of queued actions; each returns false when it must wait for the next frame.</summary>
    sealed class Frame(ScriptedInput owner)
    {
        readonly HashSet<Key> touched = [];
        bool pointerTouched;
        public bool Canceled;
        public ScriptedInput Owner => owner;

        public void Reset()
        {
            touched.Clear();
            pointerTouched = false;
            Canceled = false;
        }

        public bool TryRun(Func<Frame, bool> action) => action(this);

        public bool Key(Key k, bool isDown)
        {
            if (owner.down.Contains(k) == isDown) return true;
            if (!touched.Add(k)) return false;
            if (isDown) owner.down.Add(k); else owner.down.Remove(k);
            return true;
        }

        public bool Pointer(Vector2? at, bool isDown)
        {
            if (owner.pointerDown == isDown) { if (at is Vector2 p) owner.pointer = p; return true; }
            if (pointerTouched) return false;
            pointerTouched = true;
            if (at is Vector2 q) owner.pointer = q;
            owner.pointerDown = isDown;
            return true;
        }

        // A move after this frame's press or release belongs to the next frame, so the edge keeps its position.
        public bool Move(Vector2 at)
        {
            if (pointerTouched) return false;
            owner.pointer = at;
            return true;
        }

        public bool Cancel()
        {
            if (pointerTouched) return false;
            pointerTouched = true;
            if (owner.pointerDown) Canceled = true;
            owner.pointerDown = false;
            return true;
        }
    }
}
