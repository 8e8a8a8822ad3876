namespace zuq.util;

/// <summary>Carries a value out of a resumable routine to whoever waits for it.</summary>
public class CoroutineRes<T>
{
    public T? res { get; set; }

    public CoroutineRes() { }

    public CoroutineRes(T value) => res = value;
}
