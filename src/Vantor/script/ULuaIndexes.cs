namespace Vantor.Scripting;

/// <summary>Pseudo-indices; the registry one is taken from the native library when the first environment starts.</summary>
public static class ULuaIndexes
{
    public static int LUA_REGISTRYINDEX = -10000;
    public static int LUA_ENVIRONINDEX = -10001;
    public static int LUA_GLOBALSINDEX = -10002;
}
