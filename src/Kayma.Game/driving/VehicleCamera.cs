/*
 * Sets up the driving scene around one car. Start reads the saved choices, applies the quality
 * level and spawns offline or online. Both ways go through Spawn, which dresses and tunes the car
 * and hands it to Link, which sets target and passes the VehicleControl to the fuel, drift and
 * combo components. Only then can Start read the controller, body and mounted views from target
 * and hand over the held controls. When no car comes, Spawn leaves target as it was, so code that
 * uses it checks for null first.
 */
using System.Numerics;
using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Platform.Physics;
using Kayma.Platform.Render;
using Kayma.Platform.Store;
using Kayma.Platform.Ui;

namespace Kayma.Game.Driving;

/// <summary>Dashboard elements of the driving HUD.</summary>
public sealed class CarUIClass
{
    public Image? tachometerNeedle;
    public Image? barShiftGUI;
    public TextLabel? speedText;
    public TextLabel? GearText;
}

/// <summary>
/// The driving map's camera: spawns the chosen car (locally, or as a networked object online), links it to the
/// fuel and drift components, blinks it in, follows it, fills the dashboard, and serves the on-screen controls
/// and the pause and settings menus.
/// </summary>
public sealed partial class VehicleCamera : NetworkedScript
{
    public string polisarabasıoffline = CarTemplates.SinglePlayer[0];
    public string eskiarabaoffline = CarTemplates.SinglePlayer[1];
    public string rallyarabasıoffline = CarTemplates.SinglePlayer[2];
    public string polisarabası = CarTemplates.Online[0];
    public string eskiaraba = CarTemplates.Online[1];
    public string rallyarabası = CarTemplates.Online[2];
    public SceneObject? sohbetpaneli;
    public int seçilenaraç;
    public Transform? araçoyundakikonumu;
    /// <summary>
    /// Zero means single-player; any other value spawns over the network and brings the chat panel
    /// back when the settings close.
    /// </summary>
    public int çokoyunculuyagirişkontrolü;
    public float geçensüre = 0.2f;
    public int sayıkadaraçkapat;
    public bool kontrol;
    public List<Transform> ilkdoğmakonumlistesi = [];
    public PoliceLights? polisışığısınıfı;
    public Transform? target;
    public float smooth = 0.3f;
    public float distance = 5f;
    /// <summary>
    /// Height of the pivot above the car's position; a successful spawn replaces it with the car's
    /// entry in Heights.
    /// </summary>
    public float height = 1f;
    public float Angle = 20f;
    public List<Transform> cameraSwitchView = [];
    public int lineOfSightMask;
    public CarUIClass CarUI = new();
    public float yVelocity;
    public float xVelocity;
    public int Switch;
    public int gearst;
    public float thisAngle = -150f;
    /// <summary>
    /// Seconds left before RestCar acts again; a reset sets it to 2 and Update runs it down to
    /// exactly 0.
    /// </summary>
    public float restTime;
    public RigidBody? myRigidbody;
    public VehicleControl? carScript;
    public SceneObject? duraklatmenü;
    public SceneObject? ayarlarmenüsü;
    public int kaliteayarıkaydet;
    public Dropdown? dropdown;
    public yakıtkontrol? yakıtkontrolsınıfı;
    public driftskor? driftskorsınıfı;
    public kombo? kombosınıfı;
    public SceneObject? polisışığıbutonu;
    public int duraklatbutonabasıldı;
    /// <summary>
    /// 1 for police lights on, 0 for off, as last set by the switch or by resuming from pause.
    /// </summary>
    public int PLValue;

    /// <summary>
    /// Pivot heights by saved car index, in the order of the template switches, so a new car needs
    /// an entry here as well.
    /// </summary>
    static readonly float[] Heights = [2.1f, 2.4f, 2.5f];
    static readonly int[] QualityLevels = [0, 2, 3, 5];

    protected override void Start()
    {
        çokoyunculuyagirişkontrolü = StoredSettings.GetInt(StoreKeys.ÇokOyunculuyaGirişKontrolü);
        kontrol = false;
        geçensüre = 0.2f;
        sayıkadaraçkapat = 0;
        kaliteayarıkaydet = StoredSettings.GetInt(StoreKeys.KaliteAyarıKaydet);
        if (ApplyQuality(kaliteayarıkaydet)) dropdown?.SetValueWithoutNotify(kaliteayarıkaydet);

        if (çokoyunculuyagirişkontrolü != 0) SpawnOnline();
        else SpawnOffline();

        if (target is not null && target.SceneObject.IsAlive)
        {
            carScript = target.SceneObject.GetComponent<VehicleControl>();
            myRigidbody = target.SceneObject.GetComponent<RigidBody>();
            if (carScript is not null) cameraSwitchView = carScript.carSetting.cameraSwitchView;
            // Comes after the lookup because it acts through carScript: a pedal already held on
            // screen reaches the new car here.
            ApplyHeldControls();
        }
    }

    void SpawnOffline()
    {
        seçilenaraç = StoredSettings.GetInt(StoreKeys.SeçilenAraç);
        sohbetpaneli?.SetActive(false);
        // An index outside 0 to 2 gives no template, so no car is spawned and Heights is not read
        // out of range.
        string? template = seçilenaraç switch { 0 => polisarabasıoffline, 1 => eskiarabaoffline, 2 => rallyarabasıoffline, _ => null };
        if (template is null) return;
        var spot = araçoyundakikonumu;
        var car = Spawn(template, spot?.Position ?? Vector3.Zero, spot?.Rotation ?? Quaternion.Identity, online: false);
        if (car is not null) height = Heights[seçilenaraç];
    }

    void SpawnOnline()
    {
        int i = Engine.Random.Next(0, 15);
        seçilenaraç = StoredSettings.GetInt(StoreKeys.SeçilenAraç);
        string? template = seçilenaraç switch { 0 => polisarabası, 1 => eskiaraba, 2 => rallyarabası, _ => null };
        if (template is not null && i < ilkdoğmakonumlistesi.Count)
        {
            var s = ilkdoğmakonumlistesi[i];
            if (Spawn(template, s.Position, s.Rotation, online: true) is not null) height = Heights[seçilenaraç];
        }
        if (target is not null) Transform.Rotation = target.Rotation;
        // Called by name after 5 s, whether or not a car was spawned, so the method checks target
        // itself.
        Invoke(nameof(çarpışmayıkapat), 5f);
    }

    SceneObject? Spawn(string template, Vector3 position, Quaternion rotation, bool online)
    {
        // The button shows only for car 0. seçilenaraç must be set before Spawn is called, as the
        // look and tuning below use it too.
        polisışığıbutonu?.SetActive(seçilenaraç == 0);
        // The placeholder: other players' cars carry the same tag and may already be here.
        SceneObject.Destroy(Engine.FindAllWithTag(CarTemplates.CarTag).Find(o => o.GetComponent<NetworkViewComponent>() is null));
        // The car's own look and tuning from the save; the look goes ahead of the car to the others' copies.
        var look = Garage.CarLook.Load(seçilenaraç);
        if (online) Online.araçgörünümüpaylaş.Yayınla(Multiplayer, look);
        var car = online
            ? EngineNetworking.Of(Engine)?.Instantiate(template, position, rotation, 0)
            : Engine.Instantiate(template, position, rotation);
        // A failed spawn stops before Link, leaving target and height as they were.
        if (car is null) return null;
        car.GetComponent<Garage.araçgörünümü>()?.Uygula(look);
        if (car.GetComponent<VehicleControl>() is { } control) Garage.CarTuningValues.ApplyAtSpawn(control, seçilenaraç);
        Link(car);
        return car;
    }

    void Link(SceneObject car)
    {
        target = car.Transform;
        var vc = car.GetComponent<VehicleControl>();
        if (yakıtkontrolsınıfı is not null) yakıtkontrolsınıfı.araçkontrolsınıfı = vc;
        if (driftskorsınıfı is not null)
        {
            driftskorsınıfı.araçkontrolsınıfı = vc;
            // The fourth child is taken by position, so the order of the car's children matters;
            // with fewer than four the drift component gets null.
            driftskorsınıfı.tekeraçısı = car.Transform.ChildCount > 3 ? car.Transform.GetChild(3).SceneObject : null;
        }
        if (kombosınıfı is not null) kombosınıfı.araçkontrolsınıfı = vc;
    }

    /// <summary>Quality index 0..3 to engine levels 0, 2, 3, 5; false (and nothing changed) for any other index.</summary>
    bool ApplyQuality(int index)
    {
        if (index < 0 || index >= QualityLevels.Length) return false;
        Engine.QualityLevel = QualityLevels[index];
        return true;
    }

    /// <summary>
    /// Moves the car and three levels of objects beneath it to layer 0; anything deeper keeps its
    /// layer. The car may be gone when the delayed call arrives, hence the check.
    /// </summary>
    public void çarpışmayıkapat()
    {
        if (target is null || !target.SceneObject.IsAlive) return;
        target.SceneObject.Layer = 0;
        foreach (var child in target.Children)
        {
            Log.Info("girdi");
            child.SceneObject.Layer = 0;
            foreach (var grand in child.Children)
            {
                grand.SceneObject.Layer = 0;
                foreach (var great in grand.Children) great.SceneObject.Layer = 0;
            }
        }
    }
}
