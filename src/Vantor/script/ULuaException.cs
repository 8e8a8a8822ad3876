namespace Vantor.Scripting;

/// <summary>A script failure raised on the native side.</summary>
public class ULuaException : Exception
{
    public ULuaException(string message) : base(message) { }
}
