using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;
using static Kayma.Platform.Engine.MathUtil;

namespace Kayma.Game.Driving;

/// <summary>
/// The on-screen driving controls on a desktop: out of sight until a touch or mouse press on the driving view,
/// faded again after <see cref="beklemesüresi"/> seconds without one, unless the player's setting shows them always.
/// Hidden, they take no presses, but their keys and pad buttons hold them as ever.
/// </summary>
public sealed class dokunmatikdüğmeler : Script
{
    public List<UiRect> gruplar = [];
    /// <summary>Seconds without a press before the controls fade.</summary>
    public float beklemesüresi = 5f;
    /// <summary>Seconds a fade in or out takes.</summary>
    public float solmasüresi = 0.35f;
    /// <summary>How much the controls show, 0 hidden to 1 shown.</summary>
    public float görünürlük;
    float sonbasıştanberi = float.PositiveInfinity;
    bool basılı;

    protected override void Start()
    {
        görünürlük = PlayerSettings.TouchControlsAlways ? 1f : 0f;
        Apply();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (PressOnTheView()) basılı = true;
        if (Input.TouchCount == 0) basılı = false;
        // A finger held on a pedal is use, not idleness.
        sonbasıştanberi = basılı ? 0f : sonbasıştanberi + dt;
        float hedef = PlayerSettings.TouchControlsAlways || sonbasıştanberi < beklemesüresi ? 1f : 0f;
        görünürlük = StepToward(görünürlük, hedef, solmasüresi > 0f ? dt / solmasüresi : 1f);
        Apply();
    }

    void Apply()
    {
        foreach (var g in gruplar) if (g.IsAlive) g.Alpha = görünürlük;
    }

    /// <summary>A press that began this frame on the open view or on the controls themselves, not on another button or a panel.</summary>
    bool PressOnTheView()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase != FingerPhase.Began) continue;
            var hit = (Engine.Ui as UiSystem)?.HitTarget(t.Position);
            if (hit is null || gruplar.Exists(g => hit.Transform.IsChildOf(g.Transform))) return true;
        }
        return false;
    }
}
