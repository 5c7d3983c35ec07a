namespace Kayma.Platform.Engine;

public enum ContactPhase { Begin, Stay, End }

/// <summary>Step 1 of the frame: window events or a test script become the frame's input.</summary>
public interface IInputSystem
{
    void Poll(float unscaledDeltaTime);
}

/// <summary>Step 2 of the frame: a service client hands over what its network thread queued.</summary>
public interface IFrameService
{
    void Service();
}

/// <summary>The fixed-step part of the frame, after every FixedUpdate.</summary>
public interface IPhysicsSystem
{
    /// <summary>Wheel forces, one world step, transforms from bodies, then contact notifications.</summary>
    void Step(float fixedDeltaTime);

    /// <summary>Places drawn transforms between the last two steps; alpha in 0..1.</summary>
    void Interpolate(float alpha);

    /// <summary>Drops everything that belonged to the unloaded scene.</summary>
    void Clear();
}

/// <summary>Runs once per frame after LateUpdate: audio state, particle systems and similar engine-side work.</summary>
public interface IFrameSystem
{
    void LateFrame(float deltaTime, float unscaledDeltaTime);
}

/// <summary>The UI: pointer and focus events early in the frame, drawing after the cameras.</summary>
public interface IUiSystem
{
    void ProcessEvents();
    void Draw();
    /// <summary>A hash of what <see cref="Draw"/> would draw now, so an unchanged picture need not be drawn again; 0 for unknown.</summary>
    ulong DrawSignature() => 0;
}

/// <summary>Draws a frame: each camera in depth order (calling back after each), then the UI.</summary>
public interface IRenderer
{
    bool IsHeadless { get; }
    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }
    void RenderFrame(Engine engine);
    void DrawLoadingScreen(string sceneName, float progress);
    /// <summary>Saves the last drawn frame as a PNG; false where nothing is drawn.</summary>
    bool Screenshot(string path);

    /// <summary>Saves the scene without the UI as a PNG at a multiple of the window's size; false where nothing is drawn.</summary>
    bool Photo(string path, int scale) => false;

    /// <summary>Readies what the just-built scene's frames will draw with (its shader variants), while its loading screen shows.</summary>
    void PrepareScene(Engine engine) { }
}
