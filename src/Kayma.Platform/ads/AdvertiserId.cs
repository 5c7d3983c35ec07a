namespace Kayma.Platform.Ads;

/// <summary>The advertiser id: random, made once, kept in the store beside the game's own keys.</summary>
public static class AdvertiserId
{
    public const string StoreKey = "platform.advertiserId";

    // Without a store the id lasts as long as the process.
    static readonly string fallback = NewId();

    public static string Get(Store.Store? store)
    {
        if (store is null) return fallback;
        var id = store.GetString(StoreKey);
        if (id.Length > 0) return id;
        id = NewId();
        store.SetString(StoreKey, id);
        return id;
    }

    static string NewId() => Guid.NewGuid().ToString("D");
}
