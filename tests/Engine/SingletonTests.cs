/*
 * Checks which instance wins when singletons are looked up, duplicated or destroyed, and how
 * EventManager delivers events to its listeners. A persistent singleton keeps its first instance,
 * while a scene singleton takes the newest. Both kinds, like the event bus, hold static state that
 * outlives a test. The singleton tests therefore share the "Scene" collection, which keeps them
 * from running at the same time, and the event tests remove their listeners in a finally block.
 */
using Trellan.Platform;
using TrellanEngine.Scripts.Managers.Helpers;
using TrellanEngine.Scripts.Tools;

namespace Trellan.Tests.Engine;

public sealed class TestPersistent : PersistentSingleton<TestPersistent>
{
    /// <summary>
    /// Raised after base.Awake, so it also counts for a duplicate: the base method marks the object
    /// for destruction and returns as usual.
    /// </summary>
    public int AwakeCount;
    protected override void Awake()
    {
        base.Awake();
        AwakeCount++;
    }
}

public sealed class TestSceneSingleton : Singleton<TestSceneSingleton> { }

[Collection("Scene")]
public sealed class SingletonTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_lookup_before_creation_finds_the_scene_component_and_its_creation_keeps_it()
    {
        var o = new SceneObject("mgr");
        var c = o.AddComponent<TestPersistent>();
        var p = new Probe();
        var probeObject = new SceneObject("probe");
        probeObject.AddComponent(p);
        // The probe is created first and asks for the singleton before the singleton's own creation handler ran.
        _scene.Load(probeObject, o);
        // Had the lookup made an object of its own, the probe would hold that one and c would be
        // the duplicate.
        Assert.Same(c, p.Seen);
        Assert.Same(c, TestPersistent.Instance);
        // Destruction takes effect at the end of a frame. Without this step the object would still
        // be there even if it had been marked as a duplicate.
        _scene.Step(1 / 60f);
        Assert.False(o.IsDestroyed);
    }

    private sealed class Probe : Component
    {
        public TestPersistent? Seen;
        protected override void Awake() => Seen = TestPersistent.Instance;
    }

    [Fact]
    public void A_missing_singleton_is_created_once_on_a_new_object()
    {
        var a = TestPersistent.Instance;
        var b = TestPersistent.Instance;
        Assert.Same(a, b);
        Assert.Equal("GameObject", a.SceneObject.Name);
        Assert.True(a.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void A_second_persistent_instance_destroys_its_own_object_at_the_end_of_the_frame()
    {
        var first = _scene.CreateObject("first").AddComponent<TestPersistent>();
        var dupObject = _scene.CreateObject("second");
        var dup = dupObject.AddComponent<TestPersistent>();
        // Adding a component to an object already in the scene runs Awake at once, so the
        // duplicate has been found by now, although its object lives until the step below.
        Assert.Equal(1, dup.AwakeCount);
        Assert.False(dupObject.IsDestroyed);
        _scene.Step(1 / 60f);
        Assert.True(dupObject.IsDestroyed);
        Assert.Same(first, TestPersistent.Instance);
    }

    [Fact]
    public void The_scene_singleton_created_last_wins()
    {
        _scene.CreateObject("a").AddComponent<TestSceneSingleton>();
        var b = _scene.CreateObject("b").AddComponent<TestSceneSingleton>();
        Assert.Same(b, TestSceneSingleton.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_empty_for_the_next_scene()
    {
        var old = TestPersistent.Instance;
        // The static field still refers to the old component after this. The test's own Dispose
        // disposes the scene a second time, which has to be harmless.
        _scene.Dispose();
        using var next = new Scene();
        var fresh = TestPersistent.Instance;
        Assert.NotSame(old, fresh);
        Assert.Same(next, fresh.Scene);
    }
}

public sealed class EventBusTests
{
    private sealed class Listener : IEventListener<GameEvent>
    {
        public readonly List<string> Heard = new();
        public void OnGameEvent(GameEvent e) => Heard.Add(e.EventName);
    }

    private readonly struct OtherEvent;

    private sealed class OtherListener : IEventListener<OtherEvent>
    {
        public int Count;
        public void OnGameEvent(OtherEvent e) => Count++;
    }

    [Fact]
    public void A_listener_subscribed_twice_hears_each_event_once_and_not_other_types()
    {
        var l = new Listener();
        var other = new OtherListener();
        EventManager.AddListener(l);
        // The second subscription must not add a second entry, or "Win" would be heard twice
        // below.
        EventManager.AddListener(l);
        EventManager.AddListener(other);
        try
        {
            GameEvent.Trigger("Win");
            Assert.Equal(new[] { "Win" }, l.Heard);
            Assert.Equal(0, other.Count);
            EventManager.TriggerEvent(new OtherEvent());
            Assert.Equal(1, other.Count);
        }
        finally
        {
            EventManager.RemoveListener(l);
            EventManager.RemoveListener(other);
        }
    }

    private sealed class AddingListener(IEventListener<GameEvent> late) : IEventListener<GameEvent>
    {
        /// <summary>
        /// Changes the listener list while the bus is going through it.
        /// </summary>
        public void OnGameEvent(GameEvent e) => EventManager.AddListener(late);
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_is_called_in_the_same_dispatch()
    {
        var late = new Listener();
        var adder = new AddingListener(late);
        EventManager.AddListener(adder);
        try
        {
            GameEvent.Trigger("Go");
            // A dispatch over a copy of the list would leave this empty; the bus has to reach
            // entries added behind the current one.
            Assert.Equal(new[] { "Go" }, late.Heard);
        }
        finally
        {
            EventManager.RemoveListener(adder);
            EventManager.RemoveListener(late);
        }
    }
}

/// <summary>
/// Kept apart from SingletonTests, whose field already opens a scene, so that this test alone
/// decides which scenes exist.
/// </summary>
[Collection("Scene")]
public sealed class SingletonTeardownTests
{
    private sealed class AsksOnDestroy : Component
    {
        /// <summary>
        /// With no instance in the scene, this lookup would normally create one, here in the middle
        /// of the teardown.
        /// </summary>
        protected override void OnDestroy() => _ = TestPersistent.Instance;
    }

    [Fact]
    public void A_lookup_while_a_scene_is_torn_down_leaves_nothing_for_the_next_scene()
    {
        var first = new Trellan.Platform.Scene();
        first.CreateObject("asker").AddComponent<AsksOnDestroy>();
        first.Dispose();
        using var next = new Trellan.Platform.Scene();
        // An object made during the teardown must not turn up as a root of the scene opened
        // afterwards.
        Assert.Empty(next.Roots);
        var fresh = TestPersistent.Instance;
        Assert.Same(next, fresh.Scene);
        // The single root is the object of the fresh singleton, so nothing came along from the
        // first scene.
        Assert.Single(next.Roots);
    }
}
