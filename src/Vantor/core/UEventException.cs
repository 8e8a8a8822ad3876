namespace Vantor;

/// <summary>A listener signature that does not fit the listeners already under an event name.</summary>
public class UEventException : Exception
{
    public UEventException(string message) : base(message) { }

    public UEventException(string message, Exception innerException) : base(message, innerException) { }
}
