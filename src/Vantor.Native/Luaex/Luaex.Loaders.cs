/*
 * Gives a Lua state its script-facing load, loadfile, dofile and module file searcher, which
 * compile source text only, and removes package's routes to native modules. InstallLoaders wires
 * them in and needs the standard libraries open, so luaopen_luaex calls it last. HostLoad and
 * HostLoadFile compile with mode "t" and hand the outcome to LoadResult. HostSearchFile first vets
 * the module name, then walks package.path.
 */
using System.Runtime.InteropServices;
using System.Text;
using static Vantor.Native.Luaex.Lua54;

namespace Vantor.Native.Luaex;

// The loaders scripts see. They are host functions, so no Lua upvalue (which the debug library hands out) holds a
// loader that accepts precompiled chunks: Lua does not verify bytecode.
public static unsafe partial class Luaex
{
    static readonly Func<IntPtr, int> kLoad = HostLoad;
    static readonly Func<IntPtr, int> kLoadFile = HostLoadFile;
    static readonly Func<IntPtr, int> kSearchFile = HostSearchFile;

    /// <summary>
    /// dofile takes loadfile and error as arguments and keeps them as upvalues, so a script that
    /// later replaces those globals does not change it. Level 0 passes the message on without an
    /// added position.
    /// </summary>
    const string kLoadersChunk = """
        local loadfile, error = ...
        dofile = function(filename)
          local f, err = loadfile(filename)
          if not f then error(err, 0) end
          return f()
        end
        """;

    /// <summary>Why a module name may not be looked up, or null when it may: no absolute, parent or drive paths.</summary>
    public static string? luaex_module_name_problem(string name)
    {
        if (name.Length == 0)
            return "an empty name";
        // HostSearchFile turns dots into slashes, so a leading '.' would put a '/' at the front of
        // the file part just as '/' itself does.
        if (name[0] is '.' or '/')
            return "a name beginning with '" + name[0] + "'";
        // Tested anywhere in the name: 'a/../b' is refused for its '..', while 'ui.menu' passes.
        // NUL matters because a native file name ends at the first one.
        foreach (string bad in (ReadOnlySpan<string>)["..", "\\", ":", "\0"])
            if (name.Contains(bad, StringComparison.Ordinal))
                return bad == "\0" ? "a name holding NUL" : "a name holding '" + bad + "'";
        return null;
    }

    /// <summary>The miss text a searcher returns for a refused module name.</summary>
    public static string luaex_module_name_miss(string name, string problem)
        => "\n\tmodule '" + name.Replace("\0", "\\0") + "' refused: " + problem + " (names may not begin with '.' or '/' nor hold '..', '\\', ':' or NUL)";

    static void InstallLoaders(IntPtr L)
    {
        int top = lua_gettop(L);
        SetGlobalHost(L, "load", kLoad);
        SetGlobalHost(L, "loadfile", kLoadFile);

        int status = LoadBytes(L, Encoding.UTF8.GetBytes(kLoadersChunk), "=luaex.loaders");
        if (status == 0)
        {
            // The chunk's two arguments, in the order its '...' unpacks them. The global must
            // already be the host loadfile set above, or dofile would be bound to the standard
            // one.
            PushGlobalRaw(L, "loadfile");
            PushGlobalRaw(L, "error");
            status = lua_pcall(L, 2, 0, 0);
        }
        if (status != 0)
        {
            // The message lies on top of the stack, so it is copied to a managed string before
            // settop drops it.
            string msg = ToText(L, -1) ?? "?";
            lua_settop(L, top);
            throw new InvalidOperationException("luaex loaders failed to install: " + msg);
        }

        // scripts load no native code: no C searchers, no loadlib; Lua files load as text only
        PushGlobalRaw(L, "package");
        if (lua_type(L, -1) == 5)
        {
            PushAscii(L, "loadlib");
            lua_pushnil(L);
            lua_rawset(L, -3);
            PushAscii(L, "cpath");
            PushAscii(L, "");
            lua_rawset(L, -3);
            PushAscii(L, "searchers");
            lua_rawget(L, -2);
            if (lua_type(L, -1) == 5)
            {
                // Slots 3 and 4 hold Lua's two C library searchers. Clearing 4 first leaves no
                // hole in the list at any step; require stops at the first nil slot, so it now
                // ends after slot 2.
                lua_pushnil(L);
                lua_rawseti(L, -2, 4);
                lua_pushnil(L);
                lua_rawseti(L, -2, 3);
                // the package table is the file searcher's upvalue, as for Lua's own
                lua_pushvalue(L, -2);
                // The package copy pushed above becomes the closure's upvalue. HostSearchFile
                // reads path from it at each search, so later changes to package.path count.
                luaex_push_host_function(L, kSearchFile, 1);
                lua_rawseti(L, -2, 2);
            }
        }
        lua_settop(L, top);
    }

    static void SetGlobalHost(IntPtr L, string name, Func<IntPtr, int> fn)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushAscii(L, name);
        luaex_push_host_function(L, fn, 0);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>After a load: the function, given the environment at <paramref name="envIdx"/> when one was passed; or fail and the message.</summary>
    static int LoadResult(IntPtr L, int status, int envIdx)
    {
        if (status != 0)
        {
            lua_pushnil(L);
            lua_insert(L, -2);
            return 2;
        }
        if (envIdx != 0 && lua_type(L, envIdx) != -1)
        {
            // lua_setupvalue pops the value only when it succeeds. On a null return the value is
            // still on the stack and must be popped, so that the function is on top as the one
            // result.
            lua_pushvalue(L, envIdx);
            if (lua_setupvalue(L, -2, 1) == IntPtr.Zero)
                lua_pop(L, 1);
        }
        return 1;
    }

    /// <summary>load(chunk [, chunkname [, mode [, env]]]): as Lua's, but always as text whatever the mode asks.</summary>
    static int HostLoad(IntPtr L)
    {
        int t = lua_type(L, 1);
        byte[] name;
        if (t == 4)
        {
            nuint len;
            byte* s = (byte*)lua_tolstring(L, 1, &len);
            name = ChunkName(L, 2, new ReadOnlySpan<byte>(s, (int)len));
            fixed (byte* n = name)
            fixed (byte* m = "t\0"u8)
                return LoadResult(L, luaL_loadbufferx(L, s, len, n, m), 4);
        }
        if (t != 6)
            return luaex_host_str_error(L, "bad argument #1 to 'load' (string expected, got " + TypeName(L, 1) + ")");
        name = ChunkName(L, 2, "=(load)"u8);
        // the reader runs before compiling, each piece under pcall, so its errors never unwind a host frame
        var chunk = new MemoryStream();
        while (true)
        {
            lua_pushvalue(L, 1);
            if (lua_pcall(L, 0, 1, 0) != 0)
            {
                lua_pushnil(L);
                lua_insert(L, -2);
                return 2;
            }
            // Nil or an empty string ends the chunk. Other types, numbers included, give nil and a
            // message.
            int pt = lua_type(L, -1);
            if (pt == 0)
            {
                lua_pop(L, 1);
                break;
            }
            if (pt != 4)
            {
                lua_pop(L, 1);
                lua_pushnil(L);
                PushAscii(L, "reader function must return a string");
                return 2;
            }
            nuint len;
            byte* piece = (byte*)lua_tolstring(L, -1, &len);
            if (len == 0)
            {
                lua_pop(L, 1);
                break;
            }
            // Copied before the pop, since Lua may free the piece once it is off the stack.
            chunk.Write(new ReadOnlySpan<byte>(piece, (int)len));
            lua_pop(L, 1);
        }
        byte[] bytes = chunk.ToArray();
        // A reader that ends at once leaves an empty array: fixed then yields null, and length 0
        // compiles as an empty chunk.
        fixed (byte* b = bytes)
        fixed (byte* n = name)
        fixed (byte* m = "t\0"u8)
            return LoadResult(L, luaL_loadbufferx(L, b, (nuint)bytes.Length, n, m), 4);
    }

    /// <summary>loadfile([filename [, mode [, env]]]): as Lua's, text only.</summary>
    static int HostLoadFile(IntPtr L)
    {
        int t = lua_type(L, 1);
        if (t is not (-1 or 0 or 4 or 3))
            return luaex_host_str_error(L, "bad argument #1 to 'loadfile' (string expected, got " + TypeName(L, 1) + ")");
        // With no name, or nil, the pointer stays null, which luaL_loadfilex takes as standard
        // input. A number is used as its text.
        byte[]? fname = t is 4 or 3 ? Terminated(L, 1) : null;
        fixed (byte* f = fname)
        fixed (byte* m = "t\0"u8)
            return LoadResult(L, luaL_loadfilex(L, f, m), 3);
    }

    /// <summary>Lua's file searcher over package.path (the script folder), with the module-name rule and text-only loading.</summary>
    static int HostSearchFile(IntPtr L)
    {
        string name = ToText(L, 1) ?? "";
        // A refused name counts as a miss, not an error: the text is returned for require to put
        // in its report.
        if (luaex_module_name_problem(name) is string problem)
        {
            PushText(L, luaex_module_name_miss(name, problem));
            return 1;
        }
        lua_pushvalue(L, luaex_upvalueindex(1));
        string? path = null;
        if (lua_type(L, -1) == 5)
        {
            PushAscii(L, "path");
            lua_rawget(L, -2);
            path = lua_type(L, -1) == 4 ? ToText(L, -1) : null;
        }
        if (path == null)
            return luaex_host_str_error(L, "'package.path' must be a string");
        // Module 'ui.menu' with the template 'scripts/?.lua' gives 'scripts/ui/menu.lua'.
        string file = name.Replace('.', '/');
        var misses = new StringBuilder();
        foreach (string template in path.Split(';'))
        {
            if (template.Length == 0)
                continue;
            string candidate = template.Replace("?", file);
            if (File.Exists(candidate))
            {
                byte[] fname = Encoding.UTF8.GetBytes(candidate + "\0");
                int status;
                fixed (byte* f = fname)
                fixed (byte* m = "t\0"u8)
                    status = luaL_loadfilex(L, f, m);
                // A file that exists but does not compile ends the search with an error; later
                // templates are not tried.
                if (status != 0)
                    return luaex_host_str_error(L, "error loading module '" + name + "' from file '" + candidate + "':\n\t" + (ToText(L, -1) ?? "?"));
                PushText(L, candidate);
                return 2;
            }
            misses.Append("\n\tno file '").Append(candidate).Append('\'');
        }
        PushText(L, misses.ToString());
        return 1;
    }

    static byte[] ChunkName(IntPtr L, int idx, ReadOnlySpan<byte> fallback)
    {
        if (lua_type(L, idx) is 4 or 3)
            return Terminated(L, idx);
        byte[] b = new byte[fallback.Length + 1];
        fallback.CopyTo(b);
        return b;
    }

    /// <summary>
    /// Needs a string or number at idx, which the callers check first. lua_tolstring turns a number
    /// into a string in its stack slot. The array is one byte longer than the text and starts
    /// zeroed, so 'abc' gives four bytes, the last being the terminator.
    /// </summary>
    static byte[] Terminated(IntPtr L, int idx)
    {
        nuint len;
        byte* s = (byte*)lua_tolstring(L, idx, &len);
        byte[] b = new byte[(int)len + 1];
        new ReadOnlySpan<byte>(s, (int)len).CopyTo(b);
        return b;
    }

    static string TypeName(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        return t == -1 ? "no value" : Marshal.PtrToStringUTF8(lua_typename(L, t)) ?? "?";
    }
}
