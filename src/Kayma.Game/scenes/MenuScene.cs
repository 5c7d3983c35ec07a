using Kayma.Platform.Engine;

namespace Kayma.Game.Scenes;

/// <summary>The main menu: showroom stage, wallet bar, exchange panel.</summary>
public static class MenuScene
{
    public static void Build(SceneBuildContext ctx)
    {
        new SceneObject("arkaplan");
        ctx.Progress(1f);
    }
}
