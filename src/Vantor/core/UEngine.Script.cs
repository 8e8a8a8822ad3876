using Vantor.Scripting;

namespace Vantor;

public static partial class UEngine
{
    /// <summary>The game's one Lua environment; null until the main component made it, and while it is rebuilt.</summary>
    public static ULuaEnv? mLuaEnv;
}
