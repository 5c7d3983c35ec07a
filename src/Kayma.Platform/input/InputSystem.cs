using Kayma.Platform.Engine;

namespace Kayma.Platform.Input;

/// <summary>The engine's input: a source fills <see cref="State"/> once per frame.</summary>
public abstract class InputSystem : IInputSystem
{
    public InputState State { get; } = new();

    public void Poll(float unscaledDeltaTime)
    {
        State.BeginFrame();
        Gather(State);
        State.EndFrame(unscaledDeltaTime);
    }

    /// <summary>Sets this frame's raw keys, pointer, pad axes, text and wheel.</summary>
    protected abstract void Gather(InputState state);
}
