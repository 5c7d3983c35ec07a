/*
 * Checks the bookkeeping around rendering: the order of camera callbacks, what RenderWorld
 * registers, camera copying, how long debug lines last and how quality levels compare. The tests
 * that need an engine build their own, and run frames only where the result depends on them. In
 * the camera order test, AddCamera, Recorder and RecordingUi write to one static list, which is
 * cleared first and locked until the check is done.
 */
using System.Numerics;
using Kayma.Platform.Engine;
using Kayma.Platform.Render;

namespace Kayma.Platform.Tests.Render;

public class RenderFrameTests
{
    sealed class Recorder : Script
    {
        /// <summary>
        /// Static because AddComponent creates the scripts itself and has no list to hand them; one
        /// shared list is what makes the order of cameras and UI comparable.
        /// </summary>
        public static readonly List<string> Calls = [];
        protected internal override void OnAfterRender() => Calls.Add(Name);
    }

    sealed class RecordingUi(List<string> calls) : IUiSystem
    {
        public void ProcessEvents() { }
        public void Draw() => calls.Add("ui");
    }

    /// <summary>
    /// Recorder sits on the camera's own object, so both of a camera's entries, before and after
    /// its render, carry the same name.
    /// </summary>
    static Camera AddCamera(Engine.Engine engine, string name, float depth)
    {
        var o = new SceneObject(engine, name);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        c.PreRender += cam => Recorder.Calls.Add("pre " + cam.Name);
        o.AddComponent<Recorder>();
        return c;
    }

    [Fact]
    public void HeadlessFrameCallsEnabledCamerasInDepthOrderThenUi()
    {
        using var engine = new Engine.Engine();
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            engine.Ui = new RecordingUi(Recorder.Calls);
            engine.Renderer = new HeadlessRenderer();
            // Added out of depth order, so creation order alone cannot pass. Equal depths must
            // keep the order they were added in, tie-a before tie-b. The disabled camera at 0 and
            // the inactive one at 2 would show up between the others if they were called.
            AddCamera(engine, "late", 5);
            AddCamera(engine, "first", -1);
            AddCamera(engine, "off", 0).Enabled = false;
            AddCamera(engine, "tie-a", 1);
            AddCamera(engine, "tie-b", 1);
            var hidden = AddCamera(engine, "hidden", 2);
            hidden.SceneObject.SetActive(false);
            engine.RunFrame();
            // Each camera hears just before it draws (a reflection renders there), then its after-render step runs.
            Assert.Equal(["pre first", "first", "pre tie-a", "tie-a", "pre tie-b", "tie-b", "pre late", "late", "ui"], Recorder.Calls);
        }
    }

    [Fact]
    public void RegistryFollowsActivationAndDestruction()
    {
        using var engine = new Engine.Engine();
        var world = RenderWorld.Of(engine);
        var main = new SceneObject(engine, "main").AddComponent<Camera>();
        main.IsMain = true;
        var r = new SceneObject(engine, "box").AddComponent<MeshRenderer>();
        Assert.Same(main, world.MainCamera);
        Assert.Equal(1, world.RendererCount);

        // No frame is run before the checks below, so deactivating must take both out of the
        // registry at once.
        main.SceneObject.SetActive(false);
        r.SceneObject.SetActive(false);
        Assert.Null(world.MainCamera);
        Assert.Equal(0, world.RendererCount);

        // Active again before being destroyed, so that it is the destruction, not the earlier
        // deactivation, that has to empty the registry.
        main.SceneObject.SetActive(true);
        r.SceneObject.SetActive(true);
        SceneObject.Destroy(r.SceneObject);
        SceneObject.Destroy(main.SceneObject);
        // Destruction is checked only after a frame has run.
        engine.RunFrame();
        Assert.Null(world.MainCamera);
        Assert.Equal(0, world.RendererCount);
        Assert.Empty(world.Cameras);
    }

    [Fact]
    public void ObjectsBuiltInATemplateJoinOnceTheBuildEnds()
    {
        using var engine = new Engine.Engine();
        engine.Instantiate(() =>
        {
            var root = new SceneObject(engine, "car");
            new SceneObject(engine, "light", root.Transform).AddComponent<Light>();
            root.AddComponent<MeshRenderer>();
            return root;
        });
        // No frame has run since Instantiate returned, so the components must be registered by
        // then, including the light on the child object.
        var world = RenderWorld.Of(engine);
        Assert.Equal(1, world.RendererCount);
        Assert.Single(world.Lights);
    }

    [Fact]
    public void CopyFromTakesSettingsButNotEnabledOrMain()
    {
        using var engine = new Engine.Engine();
        var main = new SceneObject(engine, "main").AddComponent<Camera>();
        main.IsMain = true;
        main.FieldOfView = 75;
        main.FarClip = 321;
        main.CullingMask = 0b101;
        main.ClearColor = new Vector4(1, 0, 0, 1);
        var mirror = new SceneObject(engine, "mirror").AddComponent<Camera>();
        // Enabled and IsMain differ between the two cameras before the copy, so copying either
        // would show in the checks below.
        mirror.Enabled = false;
        mirror.CopyFrom(main);
        Assert.Equal((75f, 321f, 0b101, new Vector4(1, 0, 0, 1)), (mirror.FieldOfView, mirror.FarClip, mirror.CullingMask, mirror.ClearColor));
        Assert.False(mirror.Enabled);
        Assert.False(mirror.IsMain);
        Assert.Same(main, Camera.Main);
    }

    [Fact]
    public void DebugLinesLastForTheirDuration()
    {
        using var engine = new Engine.Engine();
        engine.Renderer = new HeadlessRenderer();
        var lines = RenderWorld.Of(engine).DebugLines;
        DebugDraw.Line(Vector3.Zero, Vector3.One, Vector4.One);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Vector4.One, duration: 0.5f);
        engine.RunFrame();
        // The line without a duration is gone after a single frame; the half-second one remains.
        Assert.Equal(1, lines.Count);
        for (int i = 0; i < 40; i++) engine.RunFrame();
        Assert.Equal(0, lines.Count);
    }

    [Fact]
    public void QualityLevelsChangeRealCosts()
    {
        // Level 1 is left out because it equals level 0, as the last check states, and the strict
        // comparisons would fail between them. Indexes are not levels here: levels[3] holds level
        // 5.
        var levels = new[] { 0, 2, 3, 5 }.Select(QualitySettings.For).ToArray();
        for (int i = 1; i < levels.Length; i++)
        {
            // Render scale and shadow map size may stay the same from one level to the next, while
            // draw distance and particle budget must grow.
            Assert.True(levels[i].RenderScale >= levels[i - 1].RenderScale);
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
            Assert.True(levels[i].ParticleBudget > levels[i - 1].ParticleBudget);
            Assert.True(levels[i].ShadowMapSize >= levels[i - 1].ShadowMapSize);
        }
        Assert.False(levels[0].Reflections);
        Assert.False(levels[0].Shadows);
        Assert.True(levels[3].Shadows && levels[3].SoftShadows);
        Assert.Equal(QualitySettings.For(0), QualitySettings.For(1));
    }
}
