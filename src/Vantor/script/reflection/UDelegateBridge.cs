namespace Vantor.Scripting;

/// <summary>
/// The delegate bridge of one Lua function: one adapter per supported callback signature, bound to this bridge as
/// a delegate of exactly the requested type. The binding generator writes the adapters and their table from the
/// callable delegate list of "LuaGenConfig.txt".
/// </summary>
public partial class UDelegateBridge : UDelegateBridgeBase
{
    public UDelegateBridge(int reference, ULuaEnv env) : base(reference, env) { }

    /// <summary>A new delegate of exactly <paramref name="type"/> over its adapter; types are matched by identity only.</summary>
    public override Delegate GetDelegateByType(Type type)
        => CreateAdapter(type)
           ?? throw new InvalidCastException("This delegate type must be added to the HostCallLua list of callback types native code calls into Lua through: " + type.FullName);

    /// <summary>Adapters that push objects or packed values find the translator of their state on every call.</summary>
    static UObjectParser ParserOf(IntPtr L)
        => UObjectParserPool.Instance.Find(L) ?? throw new InvalidOperationException("no translator for this lua state");
}
