/*
 * Checks the order in which scripts are created, enabled, started, updated, disabled and
 * destroyed, and when scene changes take effect. Tests build a scene through TestEngine, step
 * frames, and compare a shared journal into which Recorder components write labelled entries.
 * Creation and enabling follow once the builder has returned, starting waits for the next frame,
 * and destruction waits for the end of a frame. Small scripts nested between the tests provoke
 * special cases, such as throwing or destroying another object.
 */
using Kayma.Platform.Engine;

namespace Kayma.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_objects_are_created_in_build_order_and_start_before_their_first_update()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.Scene("s", _ =>
        {
            var a = new SceneObject("a").AddComponent<Recorder>();
            // Journal and label are set after AddComponent, which works only because the create
            // step has not run yet. The "built" entry ahead of "a.create" in the expected list
            // pins that order.
            a.Journal = journal; a.Label = "a";
            var b = new SceneObject("b").AddComponent<Recorder>();
            b.Journal = journal; b.Label = "b";
            journal.Add("built");
        });
        Assert.Equal(["built", "a.create", "a.enable", "b.create", "b.enable"], journal);
        journal.Clear();
        t.Frames(1);
        // 1/60 s is not a whole fixed step yet: no fixed update in the first frame.
        Assert.Equal(["a.start", "b.start", "a.update", "b.update", "a.late", "b.late"], journal);
        journal.Clear();
        // Two frames add up to 0.033 s, enough for one fixed step, which runs ahead of the
        // updates. Start does not come again. Each phase finishes for both objects before the next
        // one begins.
        t.Frames(1);
        Assert.Equal(["a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late"], journal);
    }

    [Fact]
    public void Inactive_objects_wait_for_creation_until_first_activated()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        SceneObject child = null!;
        t.Scene("s", _ =>
        {
            var parent = new SceneObject("parent");
            // The parent is switched off before the child exists, so the child's script is never
            // active while the scene is built and its creation stays pending.
            parent.SetActive(false);
            child = new SceneObject("child", parent.Transform);
            var r = child.AddComponent<Recorder>();
            r.Journal = journal;
        });
        t.Frames(2);
        Assert.Empty(journal);
        // Activating the parent creates and enables the child's script at once, without a frame;
        // only its start waits for the next frame.
        child.Transform.Parent!.SceneObject.SetActive(true);
        Assert.Equal(["r.create", "r.enable"], journal);
        t.Frames(1);
        Assert.Contains("r.start", journal);
        child.Transform.Parent!.SceneObject.SetActive(false);
        Assert.Equal("r.disable", journal[^1]);
        // Cleared after the disable entry, so the empty list below shows that an inactive script
        // gets no updates.
        journal.Clear();
        t.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        SceneObject victim = null!;
        Recorder r = null!;
        t.Scene("s", _ =>
        {
            victim = new SceneObject("victim") { Tag = "araç" };
            new SceneObject("child", victim.Transform).AddComponent<Recorder>().Journal = journal;
            r = victim.AddComponent<Recorder>();
            r.Journal = journal; r.Label = "v";
        });
        t.Frames(1);
        journal.Clear();
        // This only requests the destruction. Until a frame has run, the object stays alive, can
        // be found by its tag, and its scripts hear nothing.
        SceneObject.Destroy(victim);
        Assert.True(victim.IsAlive);
        Assert.Same(victim, SceneObject.FindWithTag("araç"));
        Assert.Empty(journal);
        t.Frames(1);
        Assert.False(victim.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Null(SceneObject.FindWithTag("araç"));
        // The child was never named in the Destroy call; it has to go along with its parent.
        Assert.Null(t.Engine.Find("child"));
        Assert.Contains("v.destroy", journal);
        Assert.Contains("r.destroy", journal);
        // A script that was enabled is disabled before it is destroyed, so cleanup in the destroy
        // step can rely on the disable step having run.
        Assert.True(journal.IndexOf("v.disable") < journal.IndexOf("v.destroy"));
    }

    [Fact]
    public void A_destroy_asked_for_while_destroying_takes_effect_in_the_same_frame()
    {
        using var t = new TestEngine();
        SceneObject first = null!, second = null!;
        t.Scene("s", _ =>
        {
            first = new SceneObject("first");
            second = new SceneObject("second");
            // Destroying the first object asks for the second from inside OnDestroy, while the
            // engine is already working through its destructions. The single frame below must deal
            // with both, so requests that arrive late have to be picked up in the same pass.
            first.AddComponent<DestroysOnDestroy>().Other = second;
        });
        t.Frames(1);
        SceneObject.Destroy(first);
        t.Frames(1);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Null(t.Engine.Find("second"));
    }

    class DestroysOnDestroy : Script
    {
        public SceneObject? Other;
        protected internal override void OnDestroy() => SceneObject.Destroy(Other);
    }

    [Fact]
    public void Loading_a_scene_destroys_every_object_of_the_old_one()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        // Registering only stores the builder; "fresh" is not built until the scene is loaded.
        t.Engine.Scenes.Register("two", _ => new SceneObject("fresh"));
        t.Scene("one", _ => new SceneObject("old").AddComponent<Recorder>().Journal = journal);
        // The reference is taken while the old scene still stands, because Find could no longer
        // return the object after the change.
        var old = t.Engine.Find("old")!;
        t.Frames(1);
        // True means that the scene is known and the change accepted. The test then allows one
        // frame for the swap.
        Assert.True(t.Engine.Scenes.Load("two"));
        t.Frames(1);
        Assert.False(old.IsAlive);
        Assert.Contains("r.destroy", journal);
        Assert.NotNull(t.Engine.Find("fresh"));
        Assert.Equal("two", t.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        using var t = new TestEngine();
        t.Scene("one", _ => new SceneObject("old"));
        t.ExpectError("nowhere");
        // The name is checked right in the call, which returns false. The frame after it shows
        // that the old scene was not torn down in the meantime.
        Assert.False(t.Engine.Scenes.Load("nowhere"));
        t.Frames(1);
        Assert.NotNull(t.Engine.Find("old"));
        Assert.Contains(t.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("nowhere"));
    }

    [Fact]
    public void Templates_instantiate_by_name_with_creation_after_the_whole_tree()
    {
        using var t = new TestEngine();
        var seen = new List<int>();
        t.Engine.Templates.Register("car", e =>
        {
            var root = new SceneObject(e, "car", null);
            // The probe is added before the wheels exist, so it counts 4 children only if creation
            // waits until the builder has returned the finished tree. Creating it straight away
            // would record 0.
            var probe = root.AddComponent<ChildCounter>();
            probe.Seen = seen;
            for (int i = 0; i < 4; i++) new SceneObject(e, $"wheel{i}", root.Transform);
            return root;
        });
        t.Scene("s", _ => new SceneObject("spot"));
        var car = t.Engine.Instantiate("car", new System.Numerics.Vector3(1, 2, 3), Euler.ToQuaternion(0, 90, 0))!;
        // Checked before the second Instantiate, whose probe adds to the same list.
        Assert.Equal([4], seen);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), car.Transform.Position);
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 3);
        // This overload takes a parent instead of a position and rotation, and the new object must
        // hang directly under it.
        var under = t.Engine.Instantiate("car", t.Engine.Find("spot")!.Transform)!;
        Assert.Same(t.Engine.Find("spot")!.Transform, under.Transform.Parent);
        t.ExpectError("The object template 'nothing' does not exist");
        // An unknown name is logged and yields null rather than an exception, so callers have to
        // check the result.
        Assert.Null(t.Engine.Instantiate("nothing", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
    }

    /// <summary>
    /// Records how many children its object has at the moment of creation.
    /// </summary>
    class ChildCounter : Script
    {
        public List<int> Seen = [];
        protected internal override void OnCreate() => Seen.Add(Transform.ChildCount);
    }

    [Fact]
    public void A_failing_script_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.ExpectError("Thrower.Update");
        t.Scene("s", _ =>
        {
            // The throwing script is built first, so it updates before the good one. The entry
            // "r.update" can then appear only if the engine catches the exception for each script
            // and carries on.
            new SceneObject("bad").AddComponent<Thrower>();
            new SceneObject("good").AddComponent<Recorder>().Journal = journal;
        });
        t.Frames(1);
        Assert.Contains("r.update", journal);
        Assert.Contains(t.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Thrower.Update"));
    }

    class Thrower : Script
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    // A blinking HUD item flips its subtree every few frames: the flip reaches every script in order, a throwing
    // enable or disable step is logged without stopping the others, and steady flipping allocates nothing.
    [Fact]
    public void Flipping_a_subtree_reaches_every_script_in_order_and_allocates_nothing()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        SceneObject blink = null!;
        FlipThrower thrower = null!;
        Flips parent = null!, child = null!;
        t.Scene("s", _ =>
        {
            blink = new SceneObject("blink");
            // The thrower is the first component on the object, so its exception comes before the
            // scripts whose steps must still run.
            thrower = blink.AddComponent<FlipThrower>();
            var a = blink.AddComponent<Recorder>();
            a.Journal = journal; a.Label = "a";
            parent = blink.AddComponent<Flips>();
            var under = new SceneObject("child", blink.Transform);
            var b = under.AddComponent<Recorder>();
            b.Journal = journal; b.Label = "b";
            child = under.AddComponent<Flips>();
        });
        t.Frames(2);
        journal.Clear();
        t.ExpectError("FlipThrower.On");
        // The text matches both OnEnable and OnDisable of the thrower. The count is taken before
        // the flips because enabling the scene has already logged a failure.
        int Failures() => t.LogLines.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("FlipThrower.On"));
        int failed = Failures();
        blink.SetActive(false);
        blink.SetActive(true);
        Assert.Equal(["a.disable", "b.disable", "a.enable", "b.enable"], journal);
        // One flip off and one flip on add one failure each.
        Assert.Equal(failed + 2, Failures());

        // The journal's texts and a logged failure allocate by themselves: the steady part flips without them.
        thrower.Quiet = true;
        // Destroying the recorders takes effect at the end of the frame that follows, so that
        // frame has to run before anything is measured.
        foreach (var r in blink.GetComponentsInChildren<Recorder>()) SceneObject.Destroy(r);
        t.Frames(1);
        // Warm-up, so that one-time allocations fall outside the measurement. It ends with i = 49,
        // which leaves the object inactive, so the first flip of the measured loop is a real
        // change.
        for (int i = 0; i < 50; i++) { blink.SetActive(i % 2 == 0); t.Frames(1); }
        int enabled = child.Enables;
        // This counter covers only the current thread, so work on other threads does not disturb
        // the result. The frames between the flips are measured too and must allocate nothing
        // either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { blink.SetActive(i % 2 == 0); t.Frames(1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Of the 100 flips the 50 with an even i switch the object on. Equal counts on parent and
        // child show that the flip reaches both levels of the subtree.
        Assert.Equal(enabled + 50, child.Enables);
        Assert.Equal(child.Enables, parent.Enables);
    }

    class Flips : Script
    {
        /// <summary>
        /// Plain counters, so that noting a flip allocates nothing itself.
        /// </summary>
        public int Enables, Disabled;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disabled++;
    }

    class FlipThrower : Script
    {
        /// <summary>
        /// Set once the failure part is done, because throwing and logging would allocate during
        /// the measurement.
        /// </summary>
        public bool Quiet;
        protected internal override void OnEnable() { if (!Quiet) throw new InvalidOperationException("on"); }
        protected internal override void OnDisable() { if (!Quiet) throw new InvalidOperationException("off"); }
    }
}
