namespace Trellan.Platform;

/// <summary>Rigid bodies, trigger tracking and queries of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    internal PhysicsWorld(Scene scene) { _scene = scene; }
    internal void Step(float dt) { _ = _scene; _ = dt; }
    public void Dispose() { }
}
