/*
 * Lets distant parts of the program signal each other by event name through one shared listener
 * table. Listeners are added under a name, and a firing calls them in the order they were added; a
 * name without listeners is skipped silently. The overloads differ only in argument count, and the
 * type arguments must match the listeners already under the name, or adding, removing and firing
 * throw UEventException. An exception inside a listener is logged and the next one still runs.
 */
namespace Vantor;

/// <summary>The application-wide event router: a static front over one <see cref="UEventController"/>.</summary>
public static class UEventDispatcher
{
    /// <summary>
    /// Lives as long as the process, so a listener's target stays reachable until it is removed or
    /// Cleanup drops its event.
    /// </summary>
    static readonly UEventController mEventController = new();

    /// <summary>
    /// A live view, not a copy: later additions and removals show through it.
    /// </summary>
    public static IReadOnlyDictionary<string, Delegate> TheRouter => mEventController.TheRouter;

    public static void MarkAsPermanent(string eventType) => mEventController.MarkAsPermanent(eventType);

    public static void Cleanup() => mEventController.Cleanup();

    public static void AddEventListener(string eventType, Action handler) => mEventController.AddEventListener(eventType, handler);

    public static void AddEventListener<T>(string eventType, Action<T> handler) => mEventController.AddEventListener(eventType, handler);

    public static void AddEventListener<T, U>(string eventType, Action<T, U> handler) => mEventController.AddEventListener(eventType, handler);

    public static void AddEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => mEventController.AddEventListener(eventType, handler);

    public static void AddEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => mEventController.AddEventListener(eventType, handler);

    /// <summary>
    /// Needs an equal delegate, meaning the same method and target; a newly written lambda will not
    /// match.
    /// </summary>
    public static void RmvEventListener(string eventType, Action handler) => mEventController.RmvEventListener(eventType, handler);

    public static void RmvEventListener<T>(string eventType, Action<T> handler) => mEventController.RmvEventListener(eventType, handler);

    public static void RmvEventListener<T, U>(string eventType, Action<T, U> handler) => mEventController.RmvEventListener(eventType, handler);

    public static void RmvEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => mEventController.RmvEventListener(eventType, handler);

    public static void RmvEventListener<T, U, V, W>(string eventType, Action<T, U, V, W> handler) => mEventController.RmvEventListener(eventType, handler);

    public static void FireEvent(string eventType) => mEventController.FireEvent(eventType);

    /// <summary>
    /// T follows the argument's compile-time type: firing with true needs Action&lt;bool&gt;
    /// listeners.
    /// </summary>
    public static void FireEvent<T>(string eventType, T arg1) => mEventController.FireEvent(eventType, arg1);

    public static void FireEvent<T, U>(string eventType, T arg1, U arg2) => mEventController.FireEvent(eventType, arg1, arg2);

    public static void FireEvent<T, U, V>(string eventType, T arg1, U arg2, V arg3) => mEventController.FireEvent(eventType, arg1, arg2, arg3);

    public static void FireEvent<T, U, V, W>(string eventType, T arg1, U arg2, V arg3, W arg4) => mEventController.FireEvent(eventType, arg1, arg2, arg3, arg4);
}
