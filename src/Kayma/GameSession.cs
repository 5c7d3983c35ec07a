using Kayma.Game;
using Kayma.Platform.Engine;
using Kayma.Scripting;

namespace Kayma;

/// <summary>The composition root: one engine with its renderer, input, UI, audio, physics and services.</summary>
public sealed class GameSession : IDisposable
{
    GameSession(Engine engine, IScriptInput scriptInput)
    {
        Engine = engine;
        ScriptInput = scriptInput;
    }

    public Engine Engine { get; }
    public IScriptInput ScriptInput { get; }

    public static GameSession Create(GameOptions options, Platform.Store.Store store)
    {
        var engine = new Engine(new EngineOptions { Headless = options.Headless, Realtime = options.Realtime, Seed = options.Seed })
        {
            Store = store,
        };
        GameSetup.Register(engine);
        return new GameSession(engine, new NoScriptInput());
    }

    public void AfterFrame() { }

    public void Dispose() => Engine.Dispose();
}
