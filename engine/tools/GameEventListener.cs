using Trellan.Platform;
using TrellanEngine.Scripts.Managers.Helpers;

namespace TrellanEngine.Scripts.Tools;

/// <summary>A component that hears <see cref="GameEvent"/>s while it is active.</summary>
public abstract class GameEventListener : Component, IEventListener<GameEvent>
{
    protected override void OnEnable() => this.EventStartListening<GameEvent>();
    protected override void OnDisable() => this.EventStopListening<GameEvent>();
    public abstract void OnGameEvent(GameEvent eventType);
}
