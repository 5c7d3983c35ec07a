/*
 * Tests money and saves when the save file misbehaves, using real SQLite files in a temporary
 * folder. Broken balances are written by plain SQL behind the store's back, then loaded and spent
 * against through the menu's own buttons. The lock test holds the file from a second connection,
 * watches the on-screen notice appear and go, and reads the file itself to see that the purchase
 * landed. Order matters at the end of these tests: the engine closes before its store, and the
 * store before the folder is deleted.
 */
using Kayma.Game.Progress;
using Kayma.Game.Scenes;
using Kayma.Game.Tests.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;
using Microsoft.Data.Sqlite;
using Store = Kayma.Platform.Store.Store;

namespace Kayma.Game.Tests.Progress;

/// <summary>Balances a tool or an old build broke, and a save that cannot be written while the player plays.</summary>
public class SaveFaultTests
{
    sealed class Folder : IDisposable
    {
        /// <summary>
        /// The random part keeps tests that run side by side out of each other's folders.
        /// </summary>
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kayma-game-save-" + Guid.NewGuid().ToString("N"));
        public Folder() => Directory.CreateDirectory(Path);
        public string Save => System.IO.Path.Combine(Path, Store.FileName);

        public SqliteConnection Connect()
        {
            // Without pooling, disposing the connection really closes the file. A pooled one could
            // keep it open, which would hinder the folder's deletion.
            var c = new SqliteConnection($"Data Source={Save};Pooling=False");
            c.Open();
            return c;
        }

        public void Sql(params string[] statements)
        {
            using var c = Connect();
            foreach (var sql in statements)
            {
                using var command = c.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// The price itself is enough, so 100 pays for 100. Positive infinity is refused although it is
    /// greater than any price, while the largest finite float still pays.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 100f, false)]
    [InlineData(float.PositiveInfinity, 100f, false)]
    [InlineData(float.NegativeInfinity, 100f, false)]
    [InlineData(100f, 100f, true)]
    [InlineData(99.9f, 100f, false)]
    [InlineData(float.MaxValue, 36450f, true)]
    public void One_price_check_for_every_purchase(float balance, float price, bool pays) =>
        Assert.Equal(pays, Balance.Covers(balance, price));

    /// <summary>
    /// The values are SQL literals. 9e999 overflows a double and becomes infinity, 'NaN' is stored
    /// as text, and 1e300 is a finite double but far beyond the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "para", "'NaN'" }, { "para", "9e999" }, { "para", "-9e999" }, { "para", "1e300" },
        { "driftskoru", "'NaN'" }, { "driftskoru", "9e999" }, { "driftskoru", "1e300" },
        { "yakıtkayıt", "'NaN'" }, { "yakıtkayıt", "9e999" },
    };

    /// <summary>
    /// Every way the menu spends money or drift score, tried with the broken balance in the file: fuel for both,
    /// the three exchanges and the car. The broken entry reads as 0, so nothing is paid for.
    /// </summary>
    [Theory, MemberData(nameof(Broken))]
    public void A_non_finite_balance_in_the_save_buys_nothing(string key, string value)
    {
        using var folder = new Folder();
        // Opening and closing the store first creates the settings table for the raw insert. The
        // broken key is not among those written here, so the insert meets no existing row.
        using (var fresh = Store.Open(folder.Path))
        {
            fresh.SetInt("ilkaliteayarıver", 1); fresh.SetInt("ilkoyunparasıver", 1); fresh.SetInt("ilkoyunyakıtıver", 1);
            fresh.SetInt("seçilenaraç", 1); fresh.SetString("oyuncuismi", "Deniz");
        }
        folder.Sql("PRAGMA ignore_check_constraints = ON", $"INSERT INTO settings VALUES ('{key}', 'float', {value})");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        Store store;
        // The sink listens just while the save loads, and the finally removes it even when opening
        // throws, so it does not stay on the shared log.
        try { store = Store.Open(folder.Path); }
        finally { Log.RemoveSink(log); }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"Save entry \"{key}\" skipped"));

        using var m = new MenuFixture(store: store);
        var wallet = m.Find<menübilgiçekme>();
        m.Market.kırmızıyakıtsatınal();
        m.Market.sarıyakıtsatınal();
        wallet.driftveparaçevirme_birincidönüşüm();
        wallet.driftveparaçevirme_ikincidönüşüm();
        wallet.driftveparaçevirme_üçüncüdönüşüm();
        m.List.satınal();
        m.Frames(2);

        // Zero in all three means that no purchase took a balance below zero and no exchange paid
        // anything out.
        Assert.Equal((0f, 0f, 0f), (m.Store.GetFloat("para"), m.Store.GetFloat("driftskoru"), m.Store.GetFloat("yakıtkayıt")));
        Assert.Equal(0, m.Store.GetInt("araç1satınalındı"));
        // The two refusal messages show that the buttons reached their price checks and did not
        // merely do nothing.
        Assert.True(m.Game.LogLines.Contains("yeterli miktarda ds yok"));
        Assert.True(m.Game.LogLines.Contains("yeterli miktarda dp yok"));
        m.Game.Dispose();
        store.Dispose();
    }

    [Fact]
    public void The_largest_balance_stays_inside_its_label()
    {
        using var m = new MenuFixture(s =>
        {
            s.SetInt("ilkoyunparasıver", 1); s.SetInt("ilkoyunyakıtıver", 1);
            s.SetFloat("para", float.MaxValue); s.SetFloat("driftskoru", float.MaxValue); s.SetFloat("yakıtkayıt", float.MaxValue);
        });
        foreach (var chip in new[] { "para", "drift", "yakıt" })
        {
            var label = m.Object($"Canvas/üstbar/{chip}/değer").GetComponent<TextLabel>()!;
            // The largest float, about 3.4e38, has 39 digits before the decimal point, so a
            // shorter text would mean a shortened or exponent form.
            Assert.True(label.Text.Length >= 39, label.Text); // every digit shown, as the formats ask
            var width = label.Rect.Box.Width;
            // Half a unit of slack allows for rounding in the measured text.
            Assert.True(label.DrawnWidth() <= width + 0.5f, $"{chip}: {label.DrawnWidth()} wide in a box of {width}");
        }
    }

    [Fact]
    public void While_the_save_cannot_be_written_every_scene_says_so_and_the_purchase_lands_once_it_can()
    {
        using var folder = new Folder();
        var store = Store.Open(folder.Path);
        using var m = new MenuFixture(s =>
        {
            s.SetInt("ilkoyunparasıver", 1); s.SetInt("ilkoyunyakıtıver", 1);
            s.SetFloat("para", 1000f); s.SetFloat("yakıtkayıt", 10f); s.SetString("oyuncuismi", "Deniz");
        }, store);
        m.Game.ExpectError("Saving the game to");
        // Looked up anew on each call, since loading another scene may replace the objects found
        // earlier.
        SceneObject Notice() => m.Object($"{SaveNotice.ObjectName}/kutu");
        Assert.False(Notice().ActiveSelf);

        // Another program takes the save's write lock: the purchase cannot reach the file.
        var holder = folder.Connect();
        using (var begin = holder.CreateCommand())
        {
            // IMMEDIATE takes the write lock at once, without writing anything. The transaction
            // belongs to the connection, so the lock outlives this command.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        m.Market.sarıyakıtsatınal();
        m.Frames(2);
        Assert.True(Notice().ActiveSelf);
        Assert.Equal("KAYIT YAPILAMIYOR: kayıt dosyası başka bir programda kilitli", Notice().GetComponentInChildren<TextLabel>()!.Text);
        // Two frames have passed with the file locked, yet the failure is logged once.
        Assert.Single(m.Game.LogLines.Lines, l => l.Level == LogLevel.Error);

        m.Engine.Scenes.LoadNow(Scenes.Maps.HarbourMap.Name);
        m.Frames(2);
        Assert.True(Notice().ActiveSelf, "the notice is in the driving scene too");

        // Closing the connection rolls back its empty transaction and frees the lock. Nothing is
        // bought again: the waiting change must reach the file within two frames.
        holder.Dispose();
        m.Frames(2);
        Assert.False(Notice().ActiveSelf);
        using var check = folder.Connect();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT value FROM settings WHERE key = 'para'";
        // Read through a separate connection, so the value comes from the file and not from the
        // store's memory: 1000 less the 500 spent on fuel.
        Assert.Equal(500.0, read.ExecuteScalar());
        m.Game.Dispose();
        store.Dispose();
    }
}
