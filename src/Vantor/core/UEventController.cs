namespace Vantor;

/// <summary>
/// Listener table of the event router. Each name holds one combined delegate of a single signature;
/// a firing walks a snapshot of it, so changes made by listeners count from the next firing.
/// </summary>
public class UEventController
{
    readonly Dictionary<string, Delegate> mTheRouter = new(StringComparer.Ordinal);
    readonly List<string> mPermanentEvents = new();

    public IReadOnlyDictionary<string, Delegate> TheRouter => mTheRouter;

    public bool ContainsEvent(string? eventType) => eventType != null && mTheRouter.ContainsKey(eventType);

    public void MarkAsPermanent(string eventType) => mPermanentEvents.Add(eventType);

    /// <summary>Removes every event name that was not marked permanent.</summary>
    public void Cleanup()
    {
        var remove = new List<string>();
        foreach (var name in mTheRouter.Keys)
        {
            if (!mPermanentEvents.Contains(name, StringComparer.Ordinal))
                remove.Add(name);
        }
        foreach (var name in remove)
            mTheRouter.Remove(name);
    }

    public void AddEventListener(string eventType, Action handler) => Add(eventType, handler);

    public void AddEventListener<T>(string eventType, Action<T> handler) => Add(eventType, handler);

    public void AddEventListener<T, U>(string eventType, Action<T, U> handler) => Add(eventType, handler);

    public void AddEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => Add(eventType, handler);

    public void AddEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => Add(eventType, handler);

    public void RmvEventListener(string eventType, Action handler) => Remove(eventType, handler);

    public void RmvEventListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);

    public void RmvEventListener<T, U>(string eventType, Action<T, U> handler) => Remove(eventType, handler);

    public void RmvEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => Remove(eventType, handler);

    public void RmvEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => Remove(eventType, handler);

    public void FireEvent(string eventType)
    {
        foreach (var d in Delegate.EnumerateInvocationList(Snapshot<Action>(eventType)))
        {
            try { d(); }
            catch (Exception e) { LogListenerError(e); }
        }
    }

    public void FireEvent<T>(string eventType, T arg1)
    {
        foreach (var d in Delegate.EnumerateInvocationList(Snapshot<Action<T>>(eventType)))
        {
            try { d(arg1); }
            catch (Exception e) { LogListenerError(e); }
        }
    }

    public void FireEvent<T, U>(string eventType, T arg1, U arg2)
    {
        foreach (var d in Delegate.EnumerateInvocationList(Snapshot<Action<T, U>>(eventType)))
        {
            try { d(arg1, arg2); }
            catch (Exception e) { LogListenerError(e); }
        }
    }

    public void FireEvent<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        foreach (var d in Delegate.EnumerateInvocationList(Snapshot<Action<T, U, V>>(eventType)))
        {
            try { d(arg1, arg2, arg3); }
            catch (Exception e) { LogListenerError(e); }
        }
    }

    public void FireEvent<T, U, V, W>(string eventType, T arg1, U arg2, V arg3, W arg4)
    {
        foreach (var d in Delegate.EnumerateInvocationList(Snapshot<Action<T, U, V, W>>(eventType)))
        {
            try { d(arg1, arg2, arg3, arg4); }
            catch (Exception e) { LogListenerError(e); }
        }
    }

    // an event without a name has no listeners: adding, removing and firing it do nothing
    void Add(string? eventType, Delegate? handler)
    {
        if (handler == null || eventType == null)
            return;
        if (OnListenerAdding(eventType, handler) is { } current)
            mTheRouter[eventType] = Delegate.Combine(current, handler)!;
        else
            mTheRouter[eventType] = handler;
    }

    void Remove(string? eventType, Delegate? handler)
    {
        if (handler == null || eventType == null)
            return;
        if (!OnListenerRemoving(eventType, handler, out var current))
            return;
        // Delegate.Remove takes out the last registration equal to the handler, as the router promises.
        var rest = Delegate.Remove(current, handler);
        if (rest != null)
            mTheRouter[eventType] = rest;
        else
            OnListenerRemoved(eventType);
    }

    /// <summary>The listeners already under the name, or null for a new name; a different signature is refused.</summary>
    Delegate? OnListenerAdding(string eventType, Delegate listener)
    {
        if (!mTheRouter.TryGetValue(eventType, out var current))
            return null;
        if (current.GetType() != listener.GetType())
        {
            throw new UEventException(string.Format(
                "Try to add not correct event {0}. Current type is {1}, adding type is {2}.",
                eventType, current.GetType().Name, listener.GetType().Name));
        }
        return current;
    }

    bool OnListenerRemoving(string eventType, Delegate listener, out Delegate current)
    {
        if (!mTheRouter.TryGetValue(eventType, out current!))
            return false;
        if (current.GetType() != listener.GetType())
        {
            throw new UEventException(string.Format(
                "Remove listener {0}\" failed, Current type is {1}, adding type is {2}.",
                eventType, current.GetType(), listener.GetType()));
        }
        return true;
    }

    void OnListenerRemoved(string eventType) => mTheRouter.Remove(eventType);

    // The combined delegate is immutable, so walking it is the snapshot: listeners added or
    // removed meanwhile count from the next firing.
    TListener? Snapshot<TListener>(string? eventType) where TListener : Delegate
    {
        if (eventType == null || !mTheRouter.TryGetValue(eventType, out var current))
            return null;
        // One signature per name: a mismatch shows at the first listener, before any has run.
        if (current.GetType() != typeof(TListener))
            throw new UEventException(string.Format("TriggerEvent {0} error: types of parameters are not match.", eventType));
        return (TListener)current;
    }

    static void LogListenerError(Exception e) => ULogger.Error("{0}", e.Message);
}
