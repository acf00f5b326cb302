/*
 * Checks when the engine calls each step of a component's life, on a headless host whose frames
 * run only when a test calls RunFrames. The nested components write "tag:step" entries to the
 * shared Events list, and most tests compare that list with the expected order. The list is
 * static, so the constructor empties it before each test and tests must not run in parallel. The
 * last test instead loads a registered scene and looks up its objects.
 */
using System.Collections;
using Rudu.Engine;

namespace Rudu.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 1 });
    /// <summary>
    /// Static so that the nested components can write to it without a reference to the test.
    /// </summary>
    static readonly List<string> Events = new();

    /// <summary>
    /// Runs after the field initialisers, so the host is already up and anything logged while it
    /// started is dropped too.
    /// </summary>
    public LifecycleTests() => Events.Clear();
    public void Dispose() => _host.Dispose();

    sealed class Probe : Component
    {
        /// <summary>
        /// A test can set this only after AddComponent returns. On an active object Awake and
        /// OnEnable have run by then, so those two are logged under "p" whatever tag follows.
        /// </summary>
        public string Tag = "p";
        /// <summary>
        /// Called after the update is logged, so an action that throws or destroys the object still
        /// leaves its entry.
        /// </summary>
        public Action? OnUpdate;
        protected internal override void Awake() => Events.Add($"{Tag}:awake");
        protected internal override void OnEnable() => Events.Add($"{Tag}:enable");
        protected internal override void Start() => Events.Add($"{Tag}:start");
        protected internal override void Update() { Events.Add($"{Tag}:update"); OnUpdate?.Invoke(); }
        protected internal override void OnDisable() => Events.Add($"{Tag}:disable");
        protected internal override void OnDestroy() => Events.Add($"{Tag}:destroy");
    }

    [Fact]
    public void Create_enable_start_update_in_order_and_destroy_at_end_of_frame()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // On an active object both steps run inside AddComponent; Start waits for the next frame.
        Assert.Equal(new[] { "p:awake", "p:enable" }, Events);
        _host.RunFrames(1);
        Assert.Equal(new[] { "p:awake", "p:enable", "p:start", "p:update" }, Events);

        Events.Clear();
        p.OnUpdate = () => GameObject.Destroy(go);
        _host.RunFrames(1);
        // Destroy waits for the end of the frame: the update that asked for it completes first.
        Assert.Equal(new[] { "p:update", "p:disable", "p:destroy" }, Events);
        Assert.True(go.IsDestroyed);
        Assert.False(p.IsAlive);
        _host.RunFrames(2);
        // Two more frames add nothing to the three entries, so a destroyed component gets no
        // further calls.
        Assert.Equal(3, Events.Count);
    }

    class UpdateOnly : Component
    {
        public string Tag = "u";
        protected internal override void Update() => Events.Add($"{Tag}:update");
    }

    /// <summary>
    /// Overrides only LateUpdate itself; the Update it inherits from UpdateOnly must still put it
    /// in both steps.
    /// </summary>
    sealed class AlsoLate : UpdateOnly
    {
        protected internal override void LateUpdate() => Events.Add($"{Tag}:late");
    }

    /// <summary>
    /// Overrides no step, so it must raise neither count.
    /// </summary>
    sealed class Passive : Component { }

    sealed class Hiding : Component
    {
        // Hides rather than overrides: the frame still calls the step (the base's empty one), which is harmless.
        internal new void Update() => Events.Add("hiding:update");
    }

    [Fact]
    public void Each_step_calls_only_the_components_that_override_it_in_the_order_they_were_enabled()
    {
        // Counts are compared with this baseline, so components the host may already have do not
        // matter.
        int updates0 = _host.Runtime.UpdatingComponentCount, lates0 = _host.Runtime.LateUpdatingComponentCount;
        var a = new GameObject("a").AddComponent<AlsoLate>();
        a.Tag = "a";
        var b = new GameObject("b").AddComponent<UpdateOnly>();
        b.Tag = "b";
        new GameObject("c").AddComponent<Passive>();
        new GameObject("d").AddComponent<Hiding>();
        var e = new GameObject("e").AddComponent<AlsoLate>();
        e.Tag = "e";
        Assert.Equal(updates0 + 4, _host.Runtime.UpdatingComponentCount);   // a, b, d (hiding), e
        Assert.Equal(lates0 + 2, _host.Runtime.LateUpdatingComponentCount); // a, e
        _host.RunFrames(1);
        Assert.Equal(new[] { "a:update", "b:update", "e:update", "a:late", "e:late" }, Events);

        // Disabled, a leaves both steps; enabled again, it comes after the others.
        Events.Clear();
        a.enabled = false;
        _host.RunFrames(1);
        Assert.Equal(new[] { "b:update", "e:update", "e:late" }, Events);
        Events.Clear();
        a.enabled = true;
        _host.RunFrames(1);
        Assert.Equal(new[] { "b:update", "e:update", "a:update", "e:late", "a:late" }, Events);
    }

    [Fact]
    public void Starts_run_after_every_creation_step_of_the_batch()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        a.Tag = "a";
        var b = new GameObject("b").AddComponent<Probe>();
        b.Tag = "b";
        // Drops the creation entries, which were logged before the tags were set.
        Events.Clear();
        _host.RunFrames(1);
        Assert.Equal(new[] { "a:start", "b:start", "a:update", "b:update" }, Events);
    }

    [Fact]
    public void Component_added_during_an_update_starts_before_its_first_update()
    {
        var host = new GameObject("host").AddComponent<Probe>();
        host.Tag = "h";
        _host.RunFrames(1);
        Probe? added = null;
        host.OnUpdate = () =>
        {
            // The action runs in both frames; without this check the second would create another
            // component and the single-start check would fail.
            if (added != null) return;
            added = new GameObject("late").AddComponent<Probe>();
            added.Tag = "late";
        };
        Events.Clear();
        // Two frames, because the test fixes only the order of start and update, not the frame in
        // which the new component first runs.
        _host.RunFrames(2);
        int start = Events.IndexOf("late:start"), update = Events.IndexOf("late:update");
        Assert.True(start >= 0 && update > start, string.Join(",", Events));
        Assert.Single(Events, e => e == "late:start");
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_disable_children()
    {
        var parent = new GameObject("parent");
        // Switched off before the child exists, so the probe is added under an inactive parent and
        // its Awake has to wait.
        parent.SetActive(false);
        var child = new GameObject("child", parent);
        var p = child.AddComponent<Probe>();
        Assert.Empty(Events);
        _host.RunFrames(1);
        Assert.Empty(Events);
        parent.SetActive(true);
        Assert.Equal(new[] { "p:awake", "p:enable" }, Events);
        parent.SetActive(false);
        Assert.Equal("p:disable", Events[^1]);
        // The probe itself was never disabled; the inactive parent alone makes this false.
        Assert.False(p.isActiveAndEnabled);
    }

    [Fact]
    public void Exceptions_in_one_component_do_not_stop_the_frame()
    {
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.Tag = "bad";
        // Throws on each update. This component is enabled first, so good:update twice shows that
        // the rest of the frame and the next frame both still run.
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Probe>();
        good.Tag = "good";
        _host.RunFrames(2);
        Assert.Equal(2, Events.Count(e => e == "good:update"));
    }

    [Fact]
    public void Find_by_path_and_by_type_across_scenes()
    {
        // The callback builds the scene when LoadScene runs; objects made inside it belong to that
        // scene, as the Roots check shows.
        _host.Runtime.Scenes.Register("one", s =>
        {
            var root = new GameObject("Root");
            new GameObject("Panel", root).AddComponent<Probe>().Tag = "inside";
        });
        var scene = _host.Runtime.Scenes.LoadScene("one");
        Assert.Same(scene, scene.Roots[0].Scene);
        Assert.NotNull(scene.Roots[0].Find("Panel"));
        // The only Probe sits on a child, so the search has to go below the scene's roots.
        var found = _host.Runtime.Scenes.FindObjectOfType<Probe>();
        Assert.Equal("inside", found!.Tag);
    }
}
