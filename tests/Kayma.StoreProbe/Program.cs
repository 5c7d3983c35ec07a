using System.Globalization;
using Kayma.Platform.Store;

// Usage: Kayma.StoreProbe DIR [KEY KIND VALUE]...
// Opens the store on DIR, sets the given entries, flushes, prints "flushed" and holds the store
// until stdin closes. Prints "locked: MESSAGE" and exits 3 when another game holds DIR.
if (args.Length < 1 || (args.Length - 1) % 3 != 0)
{
    Console.Error.WriteLine("usage: Kayma.StoreProbe DIR [KEY int|float|text VALUE]...");
    return 2;
}

Store store;
try
{
    store = Store.Open(args[0]);
}
catch (StoreLockedException e)
{
    Console.WriteLine($"locked: {e.Message}");
    return 3;
}

using (store)
{
    for (var i = 1; i < args.Length; i += 3)
    {
        var (key, kind, value) = (args[i], args[i + 1], args[i + 2]);
        switch (kind)
        {
            case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            // floats travel as their bits so the test can check them exactly
            case "float": store.SetFloat(key, BitConverter.Int32BitsToSingle(int.Parse(value, CultureInfo.InvariantCulture))); break;
            default: store.SetString(key, value); break;
        }
    }
    store.Flush();
    Console.WriteLine("flushed");
    Console.In.ReadToEnd();
}
return 0;
