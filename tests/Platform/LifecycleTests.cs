using Trellan.Platform;

namespace Trellan.Tests.Platform;

[Collection("Scene")]
public sealed class LifecycleTests : IDisposable
{
    private readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Handlers_run_in_lifecycle_order()
    {
        var o = _scene.CreateObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        _scene.Step(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        o.SetActive(false);
        o.Destroy();
        _scene.Step(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(o.IsDestroyed);
    }
}
