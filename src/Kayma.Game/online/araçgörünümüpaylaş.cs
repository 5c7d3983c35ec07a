using Kayma.Game.Driving;
using Kayma.Game.Garage;
using Kayma.Platform.Engine;
using Kayma.Platform.Multiplayer;
using Kayma.Protocol;

namespace Kayma.Game.Online;

/// <summary>
/// A networked car's look for the other players: the owner's game puts its stored look in the player property
/// "araçgörünümü" as it spawns the car, and every copy shows that look, again whenever the owner changes it. A
/// look that does not read leaves the copy as its model leaves the factory. Tuning never travels.
/// </summary>
public sealed class araçgörünümüpaylaş : NetworkedScript
{
    public const string PropertyKey = "araçgörünümü";

    bool warned;

    /// <summary>Puts the look in the local player's properties, for the copies of the car about to spawn.</summary>
    public static void Yayınla(MultiplayerClient? client, CarLook look) =>
        client?.LocalPlayer.SetProperties(new Dictionary<string, PropertyValue> { [PropertyKey] = look.Encode() });

    protected override void Start()
    {
        if (NetworkView is { IsMine: false, Owner: { } owner }) Göster(owner.Properties);
    }

    public override void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, PropertyValue> changed)
    {
        if (NetworkView is { IsMine: false, Owner: { } owner } && owner.Number == player.Number) Göster(changed);
    }

    void Göster(IReadOnlyDictionary<string, PropertyValue> properties)
    {
        if (!properties.TryGetValue(PropertyKey, out var value) || GetComponent<araçgörünümü>() is not { } look) return;
        if (!CarLook.TryDecode(value.AsText, out var shown))
        {
            if (!warned) Log.Warning($"A car's look from {NetworkView?.Owner?.NickName} does not read: \"{value}\"; the copy keeps the factory look.");
            warned = true;
            int car = Array.IndexOf(CarTemplates.Online, NetworkView?.View?.Template);
            shown = CarLook.Factory(Math.Max(0, car));
        }
        look.Uygula(shown);
    }
}
