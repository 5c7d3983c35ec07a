using System.Globalization;
using Kayma.Game.Assets;
using Kayma.Game.Progress;
using Kayma.Platform.Store;

namespace Kayma.Game.Garage;

/// <summary>
/// How a player has made a car their own: body paint and rim colour as 0xRRGGBB, the rim design, the ride height
/// in centimetres against the car as built, and the livery stripe.
/// </summary>
public readonly record struct CarLook(int Paint, int Rim, int RimColor, float Height, bool Stripe)
{
    public const float LowestCm = -4f, HighestCm = 2f;

    /// <summary>The car as it leaves the factory.</summary>
    public static CarLook Factory(int car)
    {
        var s = CarModels.Shapes[Math.Clamp(car, 0, CarModels.Shapes.Length - 1)];
        return new(Rgb.Of(s.Paint), 0, CarModels.FactoryRimColor, 0f, s.Stripe);
    }

    public bool Valid => Rgb.Valid(Paint) && Rgb.Valid(RimColor) && Rim >= 0 && Rim < CarModels.RimDesigns
        && Height >= LowestCm && Height <= HighestCm;

    /// <summary>The stored look of a car; each key out of range is its factory value, with a warning.</summary>
    public static CarLook Load(int car)
    {
        var f = Factory(car);
        return new(
            StoredValue.Int(StoreKeys.AraçRenk(car), f.Paint, 0, Rgb.Max),
            StoredValue.Int(StoreKeys.AraçJant(car), f.Rim, 0, CarModels.RimDesigns - 1),
            StoredValue.Int(StoreKeys.AraçJantRenk(car), f.RimColor, 0, Rgb.Max),
            StoredValue.Float(StoreKeys.AraçYükseklik(car), f.Height, LowestCm, HighestCm),
            StoredValue.Int(StoreKeys.AraçŞerit(car), f.Stripe ? 1 : 0, 0, 1) == 1);
    }

    public void Save(int car)
    {
        StoredSettings.SetInt(StoreKeys.AraçRenk(car), Paint);
        StoredSettings.SetInt(StoreKeys.AraçJant(car), Rim);
        StoredSettings.SetInt(StoreKeys.AraçJantRenk(car), RimColor);
        StoredSettings.SetFloat(StoreKeys.AraçYükseklik(car), Height);
        StoredSettings.SetInt(StoreKeys.AraçŞerit(car), Stripe ? 1 : 0);
    }

    /// <summary>The look as one short text for a player property: "RRGGBB;rim;RRGGBB;height;stripe".</summary>
    public string Encode() => string.Create(CultureInfo.InvariantCulture,
        $"{Paint:x6};{Rim};{RimColor:x6};{Height:0.##};{(Stripe ? 1 : 0)}");

    /// <summary>Reads <see cref="Encode"/>'s text; anything else, or a look out of range, gives false.</summary>
    public static bool TryDecode(string? text, out CarLook look)
    {
        look = default;
        var p = text?.Split(';');
        if (p is not { Length: 5 }) return false;
        var hex = NumberStyles.AllowHexSpecifier;
        var inv = CultureInfo.InvariantCulture;
        if (p[0].Length != 6 || p[2].Length != 6
            || !int.TryParse(p[0], hex, inv, out int paint) || !int.TryParse(p[2], hex, inv, out int rimColor)
            || !int.TryParse(p[1], NumberStyles.None, inv, out int rim)
            || !float.TryParse(p[3], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, inv, out float height)
            || p[4] is not ("0" or "1"))
            return false;
        look = new(paint, rim, rimColor, height, p[4] == "1");
        return look.Valid;
    }
}
