namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>Marker for anything stored as an event listener.</summary>
public interface EventListenerBase { }

/// <summary>Receives events of type <typeparamref name="T"/>.</summary>
public interface IEventListener<T> : EventListenerBase
{
    void OnGameEvent(T eventType);
}

/// <summary>The typed event bus: listeners per event type, called in subscription order.</summary>
public static class EventManager
{
    private static readonly Dictionary<Type, List<EventListenerBase>> _subscribersList = new();
    private const bool _requireListener = false;
    private const bool _throwExceptions = false;

    public delegate void Delegate<T>(T eventType);

    public static void AddListener<T>(IEventListener<T> listener)
    {
        var key = typeof(T);
        if (!_subscribersList.TryGetValue(key, out var list))
        {
            list = new List<EventListenerBase>();
            _subscribersList[key] = list;
        }
        if (!SubscriptionExists(key, listener)) list.Add(listener);
    }

    public static void RemoveListener<T>(IEventListener<T> listener)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], listener)) { list.RemoveAt(i); return; }
        }
    }

    /// <summary>Delivers the event to every listener of its type; one added during the dispatch is called too.</summary>
    public static void TriggerEvent<T>(T newEvent)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var list))
        {
            if (_requireListener && _throwExceptions) throw new InvalidOperationException("No listener for " + typeof(T).Name);
            return;
        }
        for (int i = 0; i < list.Count; i++)
            (list[i] as IEventListener<T>)?.OnGameEvent(newEvent);
    }

    private static bool SubscriptionExists(Type type, EventListenerBase receiver)
    {
        if (!_subscribersList.TryGetValue(type, out var list)) return false;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], receiver)) return true;
        return false;
    }
}

/// <summary>Start and stop listening from a listener's own code.</summary>
public static class EventRegister
{
    public static void EventStartListening<T>(this IEventListener<T> caller) => EventManager.AddListener(caller);
    public static void EventStopListening<T>(this IEventListener<T> caller) => EventManager.RemoveListener(caller);
}

/// <summary>A named event published on the bus.</summary>
public struct GameEvent
{
    public string EventName;
    private static GameEvent e;

    public GameEvent(string newName) { EventName = newName; }

    public static void Trigger(string newName)
    {
        e.EventName = newName;
        EventManager.TriggerEvent(e);
    }
}
