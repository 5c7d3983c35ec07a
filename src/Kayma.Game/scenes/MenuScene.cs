using Kayma.Game.Progress;
using Kayma.Platform.Engine;
using Kayma.Platform.Ui;

namespace Kayma.Game.Scenes;

/// <summary>The main menu: showroom stage, wallet bar, exchange panel.</summary>
public static class MenuScene
{
    public static void Build(SceneBuildContext ctx)
    {
        new SceneObject("arkaplan");
        var wallet = new SceneObject("cüzdan").AddComponent<menübilgiçekme>();
        wallet.parayazısı = new SceneObject("parayazısı").AddComponent<TextLabel>();
        wallet.driftskoryazısı = new SceneObject("driftskoryazısı").AddComponent<TextLabel>();
        wallet.yakıtyazısı = new SceneObject("yakıtyazısı").AddComponent<TextLabel>();
        ctx.Progress(1f);
    }
}
