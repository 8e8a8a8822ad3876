namespace Vantor.Native;

public static partial class QNetDll
{
    static IntPtr sLuaState;

    /// <summary>Takes the Lua state for the library's own functions; this stand-in adds none and only keeps it.</summary>
    public static bool InitLua(IntPtr lua)
    {
        sLuaState = lua;
        return lua != IntPtr.Zero;
    }

    internal static IntPtr LuaState => sLuaState;
}
