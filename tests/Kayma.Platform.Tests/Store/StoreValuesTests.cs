/*
 * Checks how the store keeps typed values under text keys: what a read gives for an absent key or
 * one of another kind, how keys are compared, and what survives closing. Tests about a single
 * session use an in-memory store. Those about persistence write to a temporary folder, dispose the
 * store by leaving an inner using block, then open the same folder again, so the second store has
 * to get its values from what the first one saved.
 */
using Kayma.Platform.Store;
using KaymaStore = Kayma.Platform.Store.Store;

namespace Kayma.Platform.Tests.Store;

public class StoreValuesTests
{
    public static TheoryData<string, string, object> Reads => new()
    {
        // written kind (or none), read kind, expected
        { "none", "int", 0 }, { "none", "float", 0f }, { "none", "text", "" },
        { "int", "int", 7 }, { "int", "float", 0f }, { "int", "text", "" },
        { "float", "float", 2.5f }, { "float", "int", 0 }, { "float", "text", "" },
        { "text", "text", "Ayşe" }, { "text", "int", 0 }, { "text", "float", 0f },
    };

    [Theory, MemberData(nameof(Reads))]
    public void A_missing_key_or_one_of_another_kind_reads_as_zero(string written, string read, object expected)
    {
        using var store = KaymaStore.InMemory();
        // "none" matches no case, so that row tests a key that was not written at all.
        switch (written)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 2.5f); break;
            case "text": store.SetString("k", "Ayşe"); break;
        }
        // The arms have no common type because of the string, so each result is boxed as it is. An
        // int read stays a boxed int and does not equal a boxed 0f, which lets the comparison
        // below check the type as well as the value.
        object actual = read switch
        {
            "int" => store.GetInt("k"),
            "float" => store.GetFloat("k"),
            _ => store.GetString("k"),
        };
        Assert.Equal(expected, actual);
        // A read of the wrong kind gives the same zero as an absent key; HasKey is what tells the
        // two apart.
        Assert.Equal(written != "none", store.HasKey("k"));
    }

    [Fact]
    public void Writing_another_kind_replaces_the_value()
    {
        using var store = KaymaStore.InMemory();
        store.SetInt("para", 5);
        store.SetFloat("para", 1000f);
        // Gives 0, neither the old 5 nor a converted 1000: a key holds one value of one kind.
        Assert.Equal(0, store.GetInt("para"));
        Assert.Equal(1000f, store.GetFloat("para"));
    }

    [Fact]
    public void Turkish_keys_match_letter_for_letter()
    {
        using var folder = new TempDataFolder();
        // Flush is not called here, so the values reach the reopened store through Dispose at the
        // end of this block.
        using (var store = KaymaStore.Open(folder.Path))
        {
            store.SetFloat("yakıtkayıt", 10f);
            store.SetInt("çokoyunculuyagirişkontrolü", 1);
        }
        using var reopened = KaymaStore.Open(folder.Path);
        Assert.Equal(10f, reopened.GetFloat("yakıtkayıt"));
        Assert.Equal(1, reopened.GetInt("çokoyunculuyagirişkontrolü"));
        // dotless ı, capitals, decomposed ü and a different case are all other keys
        foreach (var other in new[] { "yakitkayit", "YAKITKAYIT", "yakıtkayit", "Yakıtkayıt" })
            Assert.False(reopened.HasKey(other), other);
        // This key ends in a plain u plus a combining diaeresis. It looks the same on screen as
        // the stored key but has different characters, so a store that normalized its keys would
        // fail here.
        Assert.False(reopened.HasKey("çokoyunculuyagirişkontrolu\u0308"));
    }

    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 16777217f, -18f,
    };

    [Theory, MemberData(nameof(Floats))]
    public void A_float_reads_back_bit_exact_after_a_restart(float value)
    {
        using var folder = new TempDataFolder();
        using (var store = KaymaStore.Open(folder.Path))
        {
            store.SetFloat("rotasyonx", value);
            store.Flush();
            Assert.Equal(0, store.PendingChanges);
        }
        using var reopened = KaymaStore.Open(folder.Path);
        // Compares bits because -0f and 0f count as equal floats; a lost sign would pass an
        // ordinary comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("rotasyonx")));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_not_stored_and_the_key_keeps_its_value(float value)
    {
        // Sinks are registered on the static Log, so the finally block has to take this one off
        // again or it would go on collecting lines from other tests.
        var log = new Kayma.Platform.Engine.MemoryLogSink();
        Kayma.Platform.Engine.Log.AddSink(log);
        try
        {
            using var store = KaymaStore.InMemory();
            store.SetFloat("para", 250f);
            store.Flush();
            // Three rejected writes follow, two to "para" and one to "driftskoru", and two
            // warnings are expected. The flush just before brings the pending count to zero, so a
            // rejected write that was queued anyway would show up in it.
            store.SetFloat("para", value);
            store.SetFloat("para", value);
            store.SetFloat("driftskoru", value);
            Assert.Equal(250f, store.GetFloat("para"));
            Assert.False(store.HasKey("driftskoru"));
            Assert.Equal(0, store.PendingChanges);
            // once per key, not once per frame
            Assert.Equal(2, log.Lines.Count(l => l.Level == Kayma.Platform.Engine.LogLevel.Warning && l.Text.StartsWith("Not stored:")));
        }
        finally
        {
            Kayma.Platform.Engine.Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Ints_and_texts_survive_a_restart_at_their_limits()
    {
        using var folder = new TempDataFolder();
        using (var store = KaymaStore.Open(folder.Path))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("oyuncuismi", "Ğİşçöü ı 🚗 'quote\"; DROP TABLE settings;--");
            store.SetString("empty", "");
        }
        using var reopened = KaymaStore.Open(folder.Path);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("Ğİşçöü ı 🚗 'quote\"; DROP TABLE settings;--", reopened.GetString("oyuncuismi"));
        // An absent key also reads as "", so only HasKey can show that the empty text was really
        // stored.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(4, reopened.Keys.Count());
    }
}
