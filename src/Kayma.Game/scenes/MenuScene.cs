using Kayma.Game.Progress;
using Kayma.Game.Scenes.Menu;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>The main menu: the showroom stage, the wallet bar, the exchange panel and the name entry.</summary>
public static class MenuScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        ShowroomStage.Build(engine);
        ctx.Progress(0.5f);

        var canvas = UiFactory.Canvas(engine, "Canvas");
        var wallet = canvas.SceneObject.AddComponent<menübilgiçekme>();
        var bar = WalletBar.Build(canvas.Transform, wallet);
        wallet.dönüşümekranı = ExchangePanel.Build(canvas.Transform, wallet);
        var (namePanel, _) = NameEntryPanel.Build(canvas.Transform, wallet.oyuncuismiyazısı!);
        namePanel.SetActive(false);
        wallet.oyuncuismigirişekranı = namePanel;
        bar.ChangeName.OnClick += () => namePanel.SetActive(true);

        // Esc or the pad's B closes whichever panel is open.
        if (engine.Ui is UiSystem ui)
        {
            void Back()
            {
                if (wallet.dönüşümekranı.ActiveSelf) wallet.dönüşümekranınıkapat();
            }
            ui.Cancel += Back;
            canvas.SceneObject.AddComponent(new SceneCleanup(() => ui.Cancel -= Back));
        }
        ctx.Progress(1f);
    }
}
