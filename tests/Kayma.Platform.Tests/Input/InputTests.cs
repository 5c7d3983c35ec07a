/*
 * Drives the input layer with scripted events and checks what a game script would read after a
 * frame has run. Events queued on the ScriptedInput take effect when the engine runs a frame, and
 * the results are read through the static Input class or the state object. The dead zone test
 * skips the engine and steps an InputState by hand. A new engine and input are made for each test
 * case, because xUnit constructs the class again for every one.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;

namespace Kayma.Platform.Tests.Input;

public class InputTests : IDisposable
{
    readonly Kayma.Platform.Engine.Engine engine = new(new EngineOptions { Headless = true, Seed = 1 });
    readonly ScriptedInput input = new();

    public InputTests() => engine.Input = input;
    public void Dispose() => engine.Dispose();

    void Frame() => engine.RunFrame();

    [Fact]
    public void A_key_press_is_down_one_frame_and_released_the_next()
    {
        // One call queues both the press and the release. Frame 1 shows pressed and held, frame 2
        // shows released, and frame 3 shows neither, so even the shortest tap is visible for a
        // whole frame.
        input.KeyPress(Key.Space);
        Frame();
        Assert.True(Kayma.Platform.Input.Input.WasPressed(Key.Space));
        Assert.True(Kayma.Platform.Input.Input.IsHeld(Key.Space));
        Assert.False(Kayma.Platform.Input.Input.WasReleased(Key.Space));
        Frame();
        Assert.False(Kayma.Platform.Input.Input.IsHeld(Key.Space));
        Assert.True(Kayma.Platform.Input.Input.WasReleased(Key.Space));
        Frame();
        Assert.False(Kayma.Platform.Input.Input.WasReleased(Key.Space));
    }

    [Fact]
    public void A_held_key_is_pressed_only_in_its_first_frame()
    {
        input.KeyDown(Key.GamepadA);
        Frame();
        Frame();
        Assert.True(input.State.IsHeld(Key.GamepadA));
        Assert.False(input.State.WasPressed(Key.GamepadA));
        // No key of that name was pressed; the Submit axis reads as held because the gamepad
        // button is bound to it.
        Assert.True(input.State.Axes["Submit"].Held);
    }

    [Theory]
    [InlineData("w", Key.W)]
    [InlineData("LEFTSHIFT", Key.LeftShift)]
    [InlineData("f11", Key.F11)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("gamepadA", Key.GamepadA)]
    [InlineData("GamepadDpadLeft", Key.GamepadDpadLeft)]
    [InlineData("1", Key.One)]
    [InlineData("backspace", Key.Backspace)]
    public void Key_names_parse_ignoring_case(string name, Key expected)
    {
        // A single digit such as "1" names the digit key, while "65" and "-1" in the next theory
        // must fail, so text is not accepted as a raw enum number.
        Assert.True(Keys.TryParse(name, out var k));
        Assert.Equal(expected, k);
    }

    [Theory]
    [InlineData("")]
    [InlineData("65")]
    [InlineData("None")]
    [InlineData("Jump")]
    [InlineData("-1")]
    public void Numbers_and_unknown_names_are_no_keys(string name) => Assert.False(Keys.TryParse(name, out _));

    [Fact]
    public void The_horizontal_axis_rises_with_sensitivity_falls_with_gravity_and_snaps_on_reversal()
    {
        input.KeyDown(Key.D);
        var values = new List<float>();
        // At 3 units a second a 60 Hz frame adds 0.05, so 1 is reached after 20 frames and the
        // remaining 5 show that the value stays capped.
        for (int i = 0; i < 25; i++) { Frame(); values.Add(Kayma.Platform.Input.Input.Axis("Horizontal")); }
        Assert.Equal(3f / 60f, values[0], 4);        // 3 units a second
        Assert.Equal(1f, values[^1]);                 // capped at 1 after a third of a second
        Assert.Equal(1f, Kayma.Platform.Input.Input.RawAxis("Horizontal"));

        input.KeyUp(Key.D);
        Frame();
        Assert.Equal(1f - 3f / 60f, Kayma.Platform.Input.Input.Axis("Horizontal"), 4);

        // The axis stands at 0.95 here. The opposite key drops it to zero and then takes one step,
        // giving -0.05 and not 0.90.
        input.KeyDown(Key.Left);
        Frame();
        // Reversing starts from zero rather than sliding back through it.
        Assert.Equal(-3f / 60f, Kayma.Platform.Input.Input.Axis("Horizontal"), 4);
    }

    [Fact]
    public void A_stick_past_its_dead_zone_drives_the_axis_directly()
    {
        var s = new InputState();
        // Values are set between BeginFrame and EndFrame, and EndFrame works out the axes. A stick
        // skips the key ramp: full deflection reads 1 in that same frame. Beyond the dead zone the
        // travel is rescaled, so -0.595 reads -0.5, which fits a linear rescale from a dead zone
        // of 0.19: 0.405 / 0.81.
        s.BeginFrame(); s.SetPadAxis(PadAxis.LeftY, 0.1f); s.EndFrame(1f / 60f);
        Assert.Equal(0f, s.Axes["Vertical"].Value);
        s.BeginFrame(); s.SetPadAxis(PadAxis.LeftY, 1f); s.EndFrame(1f / 60f);
        Assert.Equal(1f, s.Axes["Vertical"].Value);
        s.BeginFrame(); s.SetPadAxis(PadAxis.LeftY, -0.595f); s.EndFrame(1f / 60f);
        Assert.Equal(-0.5f, s.Axes["Vertical"].Value, 3);
    }

    [Fact]
    public void The_pointer_is_the_first_touch_through_its_phases()
    {
        var phases = new List<(FingerPhase, Vector2, Vector2)>();
        // Runs one frame and notes the touch seen in it. Phase -1 marks a frame without exactly
        // one touch, so the list also proves when the finger is gone.
        void Record()
        {
            Frame();
            var i = Kayma.Platform.Input.Input.State;
            if (i.Touches.Count == 1) phases.Add((i.Touches[0].Phase, i.Touches[0].Position, i.Touches[0].DeltaPosition));
            else phases.Add(((FingerPhase)(-1), Vector2.Zero, Vector2.Zero));
        }
        input.PointerDown(new Vector2(10, 20));
        Record();
        Record();
        input.PointerMove(new Vector2(15, 30));
        Record();
        input.PointerUp();
        Record();
        Record();
        Assert.Equal([
            (FingerPhase.Began, new Vector2(10, 20), Vector2.Zero),
            (FingerPhase.Stationary, new Vector2(10, 20), Vector2.Zero),
            (FingerPhase.Moved, new Vector2(15, 30), new Vector2(5, 10)),
            (FingerPhase.Ended, new Vector2(15, 30), Vector2.Zero),
            ((FingerPhase)(-1), Vector2.Zero, Vector2.Zero)], phases);
        // The mouse position outlives the touch and keeps its last point.
        Assert.Equal(new Vector2(15, 30), Kayma.Platform.Input.Input.MousePosition);
    }

    [Fact]
    public void Down_and_up_queued_together_span_two_frames_and_a_cancel_ends_without_release()
    {
        // The two events are spread over two frames, since a touch that began and ended in one
        // frame would hide its Began phase.
        input.PointerDown(new Vector2(1, 1));
        input.PointerUp();
        Frame();
        Assert.Equal(FingerPhase.Began, input.State.Touches[0].Phase);
        Frame();
        Assert.Equal(FingerPhase.Ended, input.State.Touches[0].Phase);

        input.PointerDown(new Vector2(1, 1));
        Frame();
        input.PointerCancel();
        Frame();
        Assert.Equal(FingerPhase.Canceled, input.State.Touches[0].Phase);
        Frame();
        Assert.Empty(input.State.Touches);
    }

    [Fact]
    public void Typed_text_arrives_as_codepoints_in_one_frame_then_clears()
    {
        input.Type("Işık ğü 🚗");
        Frame();
        Assert.Equal("Işık ğü 🚗", Kayma.Platform.Input.Input.TypedText);
        // The car is one codepoint but two UTF-16 units, so the count is 9 while the string's
        // length is 10.
        Assert.Equal(9, Kayma.Platform.Input.Input.TypedCodepoints.Count);
        Frame();
        Assert.Equal("", Kayma.Platform.Input.Input.TypedText);
    }

    [Fact]
    public void Without_an_input_system_everything_is_idle()
    {
        engine.Input = null;
        Frame();
        Assert.False(Kayma.Platform.Input.Input.IsHeld(Key.W));
        Assert.Equal(0, Kayma.Platform.Input.Input.TouchCount);
        Assert.Equal(0f, Kayma.Platform.Input.Input.Axis("Horizontal"));
    }
}
