/*
 * Supplies the functions through which Lua's require finds a module: built-in libraries, loaders
 * registered by the host, resources and script files. A searcher pushes exactly one value, either
 * a function for require to run or a text saying where it looked, which require collects while it
 * tries the next searcher. Content that is found but does not compile raises an error instead,
 * which ends the search.
 */
using Vantor.Native.Luaex;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// Module searchers and the built-in socket core.
public partial class ULuaCallbacks
{
    /// <summary>
    /// Static fields keep one delegate per callback reachable, so it is not collected while Lua may
    /// still call it.
    /// </summary>
    internal static readonly lua_CSFunction kLoadBuiltinLib = LoadBuiltinLib;
    internal static readonly lua_CSFunction kLoadFromCustomLoaders = LoadFromCustomLoaders;
    internal static readonly lua_CSFunction kLoadFromResource = LoadFromResource;
    internal static readonly lua_CSFunction kLoadFromStreamingAssetsPath = LoadFromStreamingAssetsPath;
    internal static readonly lua_CSFunction kLoadSocketCore = LoadSocketCore;

    /// <summary>
    /// Turns "ui.main" into "ui/main.lua". A name given with its extension is changed as well:
    /// "main.lua" becomes "main/lua.lua".
    /// </summary>
    static string ModulePath(string name) => name.Replace('.', '/') + ".lua";

    /// <summary>True, with the miss text pushed, when the name may not be mapped to a path.</summary>
    static bool Refused(IntPtr L, string name)
    {
        // The searchers that read content ask this before calling any loader or reader, and on
        // true return 1 at once, since the pushed text is already their one result.
        if (Luaex.luaex_module_name_problem(name) is not string problem)
            return false;
        lua_pushstring(L, Luaex.luaex_module_name_miss(name, problem));
        return true;
    }

    /// <summary>
    /// An opener rather than a searcher: it runs the library's open function and passes on its
    /// result count.
    /// </summary>
    [UNativeCallback]
    public static int LoadSocketCore(IntPtr L)
    {
        try
        {
            return luaopen_socket_core(L);
        }
        catch (Exception e)
        {
            return Fail(L, "LoadSocketCore", e);
        }
    }

    [UNativeCallback]
    public static int LoadBuiltinLib(IntPtr L)
    {
        try
        {
            string name = lua_tostring(L, 1) ?? "";
            // The name is only a dictionary key here and never becomes a path, so it needs no
            // Refused test. The initialiser is pushed without being run; require calls it.
            if (Parser(L).Env.mBuildinIniter.TryGetValue(name, out var initer))
                lua_pushstdcallcfunction(L, initer);
            else
                lua_pushstring(L, string.Format("\n\tno such builtin lib '{0}'", name));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "LoadBuiltinLib", e);
        }
    }

    [UNativeCallback]
    public static int LoadFromCustomLoaders(IntPtr L)
    {
        try
        {
            string name = lua_tostring(L, 1) ?? "";
            if (Refused(L, name))
                return 1;
            // Loaders are asked in list order with the dotted name, and the first that answers
            // bytes wins, even if the array is empty.
            foreach (var loader in Parser(L).Env.mCustomLoaders)
            {
                // Reset for each loader, so a name changed by one that found nothing does not
                // reach the next. The winner's change names the chunk.
                string real = name;
                byte[]? bytes = loader(ref real);
                if (bytes == null)
                    continue;
                if (luaexL_loadbuffer(L, bytes, bytes.Length, "@" + real) != 0)
                    return luaL_error(L, string.Format("error loading module {0} from CustomLoader, {1}", name, lua_tostring(L, -1)));
                return 1;
            }
            lua_pushstring(L, string.Format("\n\tno such file '{0}' in CustomLoaders!", name));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "LoadFromCustomLoaders", e);
        }
    }

    [UNativeCallback]
    public static int LoadFromResource(IntPtr L)
    {
        try
        {
            string name = lua_tostring(L, 1) ?? "";
            if (Refused(L, name))
                return 1;
            string path = ModulePath(name);
            byte[]? bytes = ULuaEnv.ResourceReader(path);
            if (bytes == null)
            {
                lua_pushstring(L, string.Format("\n\tno such resource '{0}'", path));
                return 1;
            }
            // The leading "@" tells Lua that the chunk name is a file, so messages and tracebacks
            // show the path. On success the compiled chunk lies on top as the result; on failure
            // the message does.
            if (luaexL_loadbuffer(L, bytes, bytes.Length, "@" + path) != 0)
                return luaL_error(L, string.Format("error loading module {0} from resource, {1}", name, lua_tostring(L, -1)));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "LoadFromResource", e);
        }
    }

    [UNativeCallback]
    public static int LoadFromStreamingAssetsPath(IntPtr L)
    {
        try
        {
            string name = lua_tostring(L, 1) ?? "";
            if (Refused(L, name))
                return 1;
            string path = ModulePath(name);
            // Differs from LoadFromResource in the reader it asks and in its texts; path mapping
            // and refusal are the same.
            byte[]? bytes = ULuaEnv.ScriptReader(path);
            if (bytes == null)
            {
                lua_pushstring(L, string.Format("\n\tno such file '{0}' in streamingAssetsPath!", path));
                return 1;
            }
            if (luaexL_loadbuffer(L, bytes, bytes.Length, "@" + path) != 0)
                return luaL_error(L, string.Format("error loading module {0} from streamingAssetsPath, {1}", name, lua_tostring(L, -1)));
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, "LoadFromStreamingAssetsPath", e);
        }
    }
}
