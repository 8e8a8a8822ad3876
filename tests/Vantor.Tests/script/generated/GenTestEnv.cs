using Vantor.Scripting;

namespace Vantor.Tests.Script;

/// <summary>A test environment with the generated registrations installed.</summary>
static class GenTestEnv
{
    public static LuaTestEnv Create()
    {
        ULuaGen_AutoRegister.Register();
        return new LuaTestEnv();
    }

    /// <summary>Runs the chunk under pcall and returns the error text, or null when it succeeded.</summary>
    public static string? ErrorOf(this LuaTestEnv t, string chunk)
    {
        var r = t.Env.DoString("local ok, e = pcall(function() " + chunk + " end) if ok then return nil end return tostring(e)");
        return r?[0] as string;
    }
}
