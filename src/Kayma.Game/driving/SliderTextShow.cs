/*
 * Turns slider values into label text through ShowValue: one class prints the number with a
 * suffix, the other maps its whole part to a word.
 */
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Driving;

/// <summary>Labels a slider with its value and a suffix.</summary>
public sealed class SliderTextShow : Script
{
    public TextLabel? txt;
    public string add = "";

    protected override void Start() => txt = GetComponent<TextLabel>();

    public void ShowValue(float value)
    {
        // ShowValue may run before Start has found the label, so it looks for itself; without a
        // label nothing is shown.
        txt ??= GetComponent<TextLabel>();
        if (txt is not null) txt.Text = NumberText.Plain(value) + add;
    }
}

/// <summary>Labels a slider with the word for a gearbox or drive-train choice.</summary>
public sealed class SliderTextShowText : Script
{
    public enum Type { GearType = 0, DrivingType = 1 }

    public Type type;
    public TextLabel? txt;

    protected override void Start() => txt = GetComponent<TextLabel>();

    public void ShowValue(float value)
    {
        txt ??= GetComponent<TextLabel>();
        if (txt is null) return;
        // Rounds down, so 2.9 counts as 2; a number without a word for this type leaves the
        // label's text as it was.
        int n = (int)MathF.Floor(value);
        string? word = (type, n) switch
        {
            (Type.GearType, 1) => "OTOMATİK",
            (Type.GearType, 2) => "MANUEL",
            (Type.DrivingType, 1) => "FWD",
            (Type.DrivingType, 2) => "RWD",
            (Type.DrivingType, 3) => "AWD",
            _ => null,
        };
        if (word is not null) txt.Say(word);
    }
}
