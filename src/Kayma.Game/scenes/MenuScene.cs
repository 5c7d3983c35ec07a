using Kayma.Game.Ads;
using Kayma.Game.Menu;
using Kayma.Game.Progress;
using Kayma.Game.Scenes.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>
/// The main menu: the showroom stage with the car in use, the wallet bar, the bottom menu, the showroom view,
/// and the exchange, market, settings and name-entry panels.
/// </summary>
public static class MenuScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        var (camera, spot) = ShowroomStage.Build(engine);
        var orbit = camera.SceneObject.AddComponent<araçdöndürme>();
        ctx.Progress(0.4f);

        var canvas = UiFactory.Canvas(engine, "Canvas");
        var wallet = canvas.SceneObject.AddComponent<menübilgiçekme>();
        var menu = canvas.SceneObject.AddComponent<menükontrol>();
        var market = canvas.SceneObject.AddComponent<anamenümarket>();
        var list = canvas.SceneObject.AddComponent<araçseçimlistesi>();
        list.araçlar.AddRange(ShowroomCars.Templates);
        list.araçsahnedekikonumu = spot;
        menu.araçseçimlistesisınıfı = list;
        menu.araçsahnedekikonumu = spot;
        var videos = AdSceneParts.AddRewardedVideos(canvas.Transform);

        var bar = WalletBar.Build(canvas.Transform, wallet);
        var title = ShowroomTitle.Build(canvas.Transform);
        VersionLabel.Build(canvas.Transform);
        var main = MainViewButtons.Build(canvas.Transform, menu, market, videos);
        var showroom = ShowroomControls.Build(canvas.Transform, menu, list);
        var garage = GaragePanel.Build(canvas.Transform, canvas.SceneObject.AddComponent(new Garage.garaj
        {
            menü = menu, okbutonları = [showroom.Previous.SceneObject, showroom.Next.SceneObject],
        }));
        wallet.dönüşümekranı = ExchangePanel.Build(canvas.Transform, wallet);
        MarketPanel.Build(canvas.Transform, market);
        menu.ayarlarmenüsü = SettingsPanel.Build(canvas.Transform, menu);
        var (namePanel, nameEntry) = NameEntryPanel.Build(canvas.Transform, wallet.oyuncuismiyazısı!);
        // The online button asks the server first, so an unreachable one is reported here rather than in the lobby.
        var online = OnlinePanel.Build(canvas.Transform, menu);
        main.Online.OnClick += online.Open;
        var board = BoardPanel.Build(canvas.Transform);
        main.Board.OnClick += () => BoardPanel.Open(board);
        ctx.Progress(0.8f);

        // The wallet closes the name entry at its start when a name is stored.
        wallet.oyuncuismigirişekranı = namePanel;
        menu.oyuncuismigirişekranı = namePanel;
        menu.kullanıcıismi = bar.NameGroup;
        menu.altmenü = main.BottomMenu;
        menu.reklamizlebutonu = main.WatchVideo;
        menu.marketbutonu = main.MarketButton;
        menu.geriçık = showroom.Back;
        menu.biröncekibuton = showroom.Previous;
        menu.birsonrakibuton = showroom.Next;
        menu.satınalbutonu = showroom.Buy;
        bar.ChangeName.OnClick += menu.oyuncuismideğiştirayarı;
        title.SceneObject.AddComponent(new vitrinbaşlığı { menu = menu, başlık = title });

        AdSceneParts.AddBanner();
        BackKey.Hook(engine, canvas.SceneObject, () =>
        {
            // Esc or the pad's B closes the panel on top, else leaves the showroom.
            if (online.IsOpen) online.Close();
            else if (board.Root.ActiveSelf) board.Root.SetActive(false);
            else if (namePanel.ActiveSelf) { if (nameEntry.tamamçıkbuton?.Interactable == true) nameEntry.tamamçıkbutonu(); }
            else if (menu.ayarlarmenüsü!.ActiveSelf) { if (!SettingsPanel.CloseSubPanel(menu.ayarlarmenüsü)) menu.ayarlardançık(); }
            else if (market.marketekranı!.ActiveSelf) market.marketekranınıkapat();
            else if (wallet.dönüşümekranı.ActiveSelf) wallet.dönüşümekranınıkapat();
            else if (garage.Açık) garage.kapat();
            else if (menu.InShowroom) menu.geriçıkbutonu();
        });
        ctx.Progress(1f);
    }
}
