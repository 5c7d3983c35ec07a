using Kayma.Platform.Engine;

namespace Kayma.Game.Scenes;

/// <summary>Undoes a scene's hook on a long-lived system when the scene goes away.</summary>
sealed class SceneCleanup(Action undo) : Script
{
    protected override void OnDestroy() => undo();
}
