using Vantor.Engine.Core;

namespace Vantor.Engine.UI;

/// <summary>
/// Listeners called in the order they were added. A listener that throws is logged and the others still run;
/// listeners added or removed while it runs take effect from the next call.
/// </summary>
public sealed class ClickEvent
{
    readonly List<Action> mListeners = [];

    public int Count => mListeners.Count;

    public void AddListener(Action listener) => mListeners.Add(listener);

    /// <summary>Removes the earliest registration of the listener; false when it was not there.</summary>
    public bool RemoveListener(Action listener) => mListeners.Remove(listener);

    public void RemoveAllListeners() => mListeners.Clear();

    public void Invoke()
    {
        if (mListeners.Count == 0)
            return;
        foreach (var l in mListeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                EngineLog.Exception("click listener", e);
            }
        }
    }
}

/// <summary>A control's value listeners (toggle, slider, text field...), with the rules of <see cref="ClickEvent"/>.</summary>
public sealed class ValueEvent<T>
{
    readonly List<Action<T>> mListeners = [];

    public int Count => mListeners.Count;

    public void AddListener(Action<T> listener) => mListeners.Add(listener);

    /// <summary>Removes the earliest registration of the listener; false when it was not there.</summary>
    public bool RemoveListener(Action<T> listener) => mListeners.Remove(listener);

    public void RemoveAllListeners() => mListeners.Clear();

    public void Invoke(T value)
    {
        if (mListeners.Count == 0)
            return;
        foreach (var l in mListeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                EngineLog.Exception("value listener", e);
            }
        }
    }
}
