using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Menu;

/// <summary>
/// The showroom's orbit camera: a drag on the rotation area turns it around the car, pitch within limits and
/// heading without; the angles are stored. The mouse is the first touch, so the desktop drags as a finger does.
/// </summary>
public sealed class araçdöndürme : Script
{
    public const string RotationArea = "döndürmealanı";
    const float RayLength = 50f;
    /// <summary>Keyboard and stick orbit speed, in the screen pixels a drag would move per second.</summary>
    const float KeyPixelsPerSecond = 260f;

    public bool kayıtlarısil;
    public float farehassaslığı = 0.25f;
    float rotasyonx;
    float rotasyony;
    public float kamerayıyükselt = 1f;
    public Transform? hedefetrafındadön;
    readonly float hedeftenuzaklık = 7.5f;
    float farex, farey;
    Vector3 mevcutpozisyon;
    Vector3 deltapozisyon;
    Vector3 sonpozisyon;
    TouchPoint tıklama;
    SceneObject? vurulannesne;

    public float Pitch => rotasyonx;
    public float Heading => rotasyony;
    /// <summary>The last turning step in degrees, the last pointer position and touch, for inspection.</summary>
    public Vector2 LastStep => new(farex, farey);
    public Vector3 PointerPosition => mevcutpozisyon;
    public TouchPoint LastTouch => tıklama;

    protected override void Start()
    {
        if (kayıtlarısil) StoredSettings.DeleteAll();
        rotasyonx = StoredSettings.GetFloat(StoreKeys.RotasyonX);
        rotasyony = StoredSettings.GetFloat(StoreKeys.RotasyonY);
        if (rotasyonx == 0f && rotasyony == 0f)
        {
            rotasyonx = -18f;
            rotasyony = 0f;
            StoredSettings.SetFloat(StoreKeys.RotasyonX, rotasyonx);
            StoredSettings.SetFloat(StoreKeys.RotasyonY, rotasyony);
            rotasyonx = Math.Clamp(rotasyonx, -40f, -10f);
        }
        PlaceCamera();
    }

    protected override void Update()
    {
        if (Input.TouchCount > 0) TouchFrame(Input.GetTouch(0));
        KeyOrbit();
    }

    void TouchFrame(TouchPoint touch)
    {
        var p = touch.Position;
        deltapozisyon = new Vector3(p.X - sonpozisyon.X, p.Y - sonpozisyon.Y, -sonpozisyon.Z);
        sonpozisyon = mevcutpozisyon = new Vector3(p.X, p.Y, 0f);

        var camera = Camera.Main;
        if (camera is not null)
        {
            var ray = camera.ScreenPointToRay(p);
            if (Physics.Raycast(ray.Origin, ray.Direction, RayLength, Physics.DefaultLayers, out var hit))
                vurulannesne = hit.Collider.SceneObject;
        }

        if (vurulannesne is null || vurulannesne.Name != RotationArea) return;
        tıklama = touch;
        if (tıklama.Phase != FingerPhase.Moved) return;
        Turn(deltapozisyon.X, deltapozisyon.Y);
        vurulannesne = null;
    }

    // Keys and the right stick orbit through the same turning step as a drag; keys that type into a focused
    // field (a name being written) do nothing else.
    void KeyOrbit()
    {
        float keys = UiSystem.For(Engine) is { IsTextEditing: true } ? 0f : 1f;
        float x = Input.PadAxisValue(PadAxis.RightX) + keys * (Key01(Key.D) - Key01(Key.A));
        float y = -Input.PadAxisValue(PadAxis.RightY) + keys * (Key01(Key.W) - Key01(Key.S));
        if (MathF.Abs(x) < 0.15f && MathF.Abs(y) < 0.15f) return;
        float step = KeyPixelsPerSecond * Time.UnscaledDeltaTime;
        Turn(x * step, y * step);
    }

    static float Key01(Key k) => Input.IsHeld(k) ? 1f : 0f;

    void Turn(float dx, float dy)
    {
        float k = farehassaslığı;
        farex = dx * k;
        farey = dy * k;
        rotasyonx += dy * k;
        rotasyony += dx * k;
        StoredSettings.SetFloat(StoreKeys.RotasyonX, rotasyonx);
        StoredSettings.SetFloat(StoreKeys.RotasyonY, rotasyony);
        rotasyonx = Math.Clamp(rotasyonx, -40f, -10f);
        PlaceCamera();
    }

    void PlaceCamera()
    {
        Transform.LocalEulerAngles = new Vector3(-rotasyonx, rotasyony, 0f);
        if (hedefetrafındadön is null || !hedefetrafındadön.SceneObject.IsAlive) return;
        var position = hedefetrafındadön.Position - Transform.Forward * hedeftenuzaklık;
        position.Y += kamerayıyükselt;
        Transform.Position = position;
    }
}
