using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>All overloads of one name; chooses one per call.</summary>
public class UMethodWrap
{
    readonly string mMethodName;
    readonly List<UOverloadMethodWrap> mOverloads;

    public UMethodWrap(string methodName, List<UOverloadMethodWrap> overloads)
    {
        mMethodName = methodName;
        mOverloads = overloads;
    }

    public int Call(IntPtr L)
    {
        try
        {
            if (mOverloads.Count == 1 && !mOverloads[0].HasDefalutValue)
                return mOverloads[0].Call(L);
            foreach (var o in mOverloads)
                if (o.Check(L))
                    return o.Call(L);
            return luaL_error(L, "invalid arguments to " + mMethodName);
        }
        catch (Exception e)
        {
            return luaL_error(L, UMethodWrapsCache.NativeError(e));
        }
    }
}
