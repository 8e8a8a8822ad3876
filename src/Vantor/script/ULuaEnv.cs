/*
 * Builds a Lua state, ties it to a UObjectParser and holds the data that belongs to that state
 * until it is disposed. The constructor checks the native library version, creates the state and
 * lets Create install libraries, searchers, the CS namespace tables and the registry tables, in an
 * order where later steps rely on earlier ones. Finalised handles cannot touch Lua themselves, so
 * they queue their references under a lock and Tick releases them. Script files are read through
 * the replaceable ScriptReader, and initialisers registered with AddIniter run in environments
 * built afterwards.
 */
using System.Text;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>A Lua registry reference given up by a finalised handle, released at the environment's next tick.</summary>
public struct GCAction
{
    public int Reference;
    /// <summary>
    /// Passed on by Tick to ReleaseLuaBase, which needs to know whether the reference belonged to a
    /// delegate.
    /// </summary>
    public bool IsDelegate;
}

/// <summary>A module loader: may rewrite the name, returns the chunk's bytes or null.</summary>
public delegate byte[]? CustomLoader(ref string filepath);

/// <summary>
/// One Lua state and everything the bridge keeps per state. Main thread only, except <see cref="EqueueGCAction"/>,
/// which finalisers call.
/// </summary>
public partial class ULuaEnv : IDisposable
{
    public const int kULuaLIB_VERSION_EXPECT = 102;

    /// <summary>
    /// Reading CS.A.B first imports "A"; if that is nil, a table carrying .fqn = "A" is cached as a
    /// namespace, and its lookup of B then imports "A.B". A result of true means the class table is
    /// already stored under the key. An unknown name therefore also becomes a namespace table and
    /// fails only when called. Where setfenv is missing, the replacement joins the function's _ENV
    /// to a fresh upvalue, so other functions sharing the old one keep their environment; a
    /// function without _ENV is returned unchanged.
    /// </summary>
    internal const string kInitLuaex = """
        local rawget, setmetatable, import_type = rawget, setmetatable, luaex.import_type
        local metatable = {}
        function metatable:__index(key)
          local fqn = rawget(self, '.fqn')
          fqn = ((fqn and fqn .. '.') or '') .. key
          local obj = import_type(fqn)
          if obj == nil then
            obj = { ['.fqn'] = fqn }
            setmetatable(obj, metatable)
          elseif obj == true then
            return rawget(self, key)
          end
          rawset(self, key, obj)
          return obj
        end
        function metatable:__call(...)
          error('no such type: ' .. rawget(self, '.fqn'), 2)
        end
        CS = CS or {}
        setmetatable(CS, metatable)
        typeof = function(t) return t.UnderlyingSystemType end
        cast = luaex.cast
        if not setfenv or not getfenv then
          local function getfunction(level)
            local info = debug.getinfo(level + 1, 'f')
            return info and info.func
          end
          function setfenv(fn, env)
            if type(fn) == 'number' then fn = getfunction(fn + 1) end
            local i = 1
            while true do
              local name = debug.getupvalue(fn, i)
              if name == '_ENV' then
                debug.upvaluejoin(fn, i, (function() return env end), 1)
                break
              elseif not name then
                break
              end
              i = i + 1
            end
            return fn
          end
          function getfenv(fn)
            if type(fn) == 'number' then fn = getfunction(fn + 1) end
            local i = 1
            while true do
              local name, val = debug.getupvalue(fn, i)
              if name == '_ENV' then
                return val
              elseif not name then
                break
              end
              i = i + 1
            end
          end
        end
        """;

    /// <summary>
    /// Shared by all environments and read once per environment, during Create.
    /// </summary>
    static List<Action<ULuaEnv, UObjectParser>>? mIniters;

    readonly Queue<GCAction> mRefQueue = new();
    IntPtr mRawL;
    UObjectParser? mParser;
    /// <summary>
    /// Stays -1 until Create obtains the handler; DoString then passes 0, so the Init chunk runs
    /// without an error handler.
    /// </summary>
    int mErrorFuncRef = -1;
    ULuaTable _G = null!;
    internal readonly List<CustomLoader> mCustomLoaders = new();
    bool mDisposed;
    internal readonly Dictionary<string, lua_CSFunction> mBuildinIniter = new();
    internal HashSet<string> mLuaFileCache = null!;
    /// <summary>
    /// Holds what the last sweep returned and is handed back at the next Tick, together with the
    /// limit below, so a sweep can go on where it stopped.
    /// </summary>
    internal int last_check_point;
    internal int max_check_per_tick = 20;
    internal Func<object, bool> object_valid_checker;

    /// <summary>Receives the text of every script error.</summary>
    public Action<string>? ErrorCallback { get; set; }

    /// <summary>Reads a script file by its name relative to the script folder; null when it cannot be read.</summary>
    public static Func<string, byte[]?> ScriptReader { get; set; } = ReadScriptFromDisk;

    /// <summary>Reads one of the engine's built-in text resources by path; null when there is none.</summary>
    public static Func<string, byte[]?> ResourceReader { get; set; } = _ => null;

    /// <summary>The folder the default <see cref="ScriptReader"/> reads from.</summary>
    public static string ScriptFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Script");

    public ULuaEnv(bool mono = true)
    {
        object_valid_checker = ObjectValidCheck;
        // Checked before a state exists, so a mismatch can throw without anything to close.
        int version = luaex_get_lib_version();
        if (version != kULuaLIB_VERSION_EXPECT)
            throw new InvalidProgramException("wrong lib version expect:" + kULuaLIB_VERSION_EXPECT + " but got:" + version);
        // Must be set before Create, whose steps address the registry through this index.
        ULuaIndexes.LUA_REGISTRYINDEX = luaex_get_registry_index();

        mRawL = luaL_newstate();
        try
        {
            Create(mRawL, mono);
        }
        catch
        {
            // The parser leaves the pool before the state closes, so LuaGC calls made by lua_close
            // find none and do nothing. Zeroing the pointer makes the L property throw from then
            // on.
            UObjectParserPool.Instance.Remove(mRawL);
            lua_close(mRawL);
            mRawL = IntPtr.Zero;
            throw;
        }
    }

    void Create(IntPtr L, bool mono)
    {
        luaopen_luaex(L);
        luaopen_i64lib(L);
        SetPackagePath(L);
        mLuaFileCache = new HashSet<string>();

        mParser = new UObjectParser(this, L);
        mParser.CreateFunctionMetatable(L);
        mParser.OpenLib(L);
        // Callbacks find the parser only through the pool, so this has to come before the Init
        // chunk and the initialisers, which can call back into managed code.
        UObjectParserPool.Instance.Add(L, mParser);

        lua_atpanic(L, ULuaCallbacks.kPanic);
        lua_pushstdcallcfunction(L, ULuaCallbacks.kPrint);
        if (luaex_setglobal(L, "print") != 0)
            throw new InvalidOperationException("call luaex_setglobal fail!");
        UCodeGen.OpenLib(L);

        // Each insertion moves the later searchers up by one. The preload searcher stays first and
        // Lua's own file searcher, at 2 before, ends at 6, so these four are asked before it. Keep
        // the indexes ascending to keep this order.
        AddSearcher(ULuaCallbacks.kLoadBuiltinLib, 2);
        AddSearcher(ULuaCallbacks.kLoadFromCustomLoaders, 3);
        AddSearcher(ULuaCallbacks.kLoadFromResource, 4);
        AddSearcher(ULuaCallbacks.kLoadFromStreamingAssetsPath, 5);

        DoString(kInitLuaex, "Init");

        AddBuildin("socket.core", ULuaCallbacks.kLoadSocketCore);
        AddBuildin("socket", ULuaCallbacks.kLoadSocketCore);

        // One metatable is shared by the four registry tables made below, so a lookup of a type
        // that is not yet in them goes to MetaFuncIndex.
        lua_newtable(L);
        luaex_pushasciistring(L, "__index");
        lua_pushstdcallcfunction(L, ULuaCallbacks.kMetaFuncIndex);
        lua_rawset(L, -3);
        foreach (var name in (string[])[Utils.kLuaIndexFieldName, Utils.kLuaNewIndexFieldName, Utils.kLuaClassIndexFieldName, Utils.kLuaClassNewIndexFieldName])
        {
            luaex_pushasciistring(L, name);
            lua_newtable(L);
            // With the metatable, the name and the new table on the stack, -3 is the metatable.
            // The final rawset takes the name and table away, leaving the metatable on top for the
            // next round.
            lua_pushvalue(L, -3);
            lua_setmetatable(L, -2);
            lua_rawset(L, ULuaIndexes.LUA_REGISTRYINDEX);
        }
        lua_pop(L, 1);

        luaex_pushasciistring(L, "luaex_main_thread");
        lua_pushthread(L);
        lua_rawset(L, ULuaIndexes.LUA_REGISTRYINDEX);

        // The concrete class of a Type object is the runtime's own System.RuntimeType, so its name
        // is mapped to the Type wrapper.
        if (mono)
            mParser.Alias(typeof(Type), "System.RuntimeType");

        if (luaex_getglobal(L, "_G") != 0)
        {
            lua_pop(L, 1);
            throw new InvalidOperationException("call luaex_getglobal fail!");
        }
        _G = new ULuaTable(luaL_ref(L), this);

        mErrorFuncRef = luaex_get_error_func_ref(L);

        // Initialisers can already use scripts, Global and the error handler, but the array and
        // delegate metatables are created only after them.
        if (mIniters != null)
            foreach (var initer in mIniters)
                initer(this, mParser);

        mParser.CreateArrayMetatable(L);
        mParser.CreateDelegateMetatable(L);
    }

    /// <summary>Lua's own file searcher looks under the script folder only, never the working directory.</summary>
    static void SetPackagePath(IntPtr L)
    {
        // For the folder C:\Game\Script the path becomes
        // "C:/Game/Script/?.lua;C:/Game/Script/?/init.lua".
        string folder = ScriptFolder.Replace('\\', '/');
        if (!folder.EndsWith('/'))
            folder += "/";
        // a folder whose name holds a template character cannot be written as a search path: search nothing
        string path = folder.Contains(';') || folder.Contains('?') ? "" : folder + "?.lua;" + folder + "?/init.lua";
        int top = lua_gettop(L);
        // The package table is read from the table in registry slot 2; if it is not a table there,
        // the path is left alone. The settop at the end discards whatever was pushed on either
        // route.
        luaex_rawgeti(L, ULuaIndexes.LUA_REGISTRYINDEX, 2);
        luaex_pushasciistring(L, "package");
        lua_rawget(L, -2);
        if (lua_istable(L, -1))
        {
            luaex_pushasciistring(L, "path");
            lua_pushstring(L, path);
            lua_rawset(L, -3);
        }
        lua_settop(L, top);
    }

    /// <summary>
    /// Has no effect on environments that already exist, so register before constructing one.
    /// </summary>
    public static void AddIniter(Action<ULuaEnv, UObjectParser> initer) => (mIniters ??= new()).Add(initer);

    internal static void RemoveIniter(Action<ULuaEnv, UObjectParser> initer) => mIniters?.Remove(initer);

    /// <summary>
    /// Throws after disposal and after a failed construction, so methods that start with this
    /// property never pass a dead pointer to native code.
    /// </summary>
    public IntPtr L => mRawL != IntPtr.Zero ? mRawL : throw new InvalidOperationException("this lua env had disposed!");

    public UObjectParser? Parser => mParser;

    public int ErrorFuncRef => mErrorFuncRef;

    public ULuaTable Global => _G;

    public bool IsDisposed => mDisposed;

    static byte[]? ReadScriptFromDisk(string fileName)
    {
        try
        {
            string path = Path.Combine(ScriptFolder, fileName.Replace('\\', '/'));
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e)
        {
            // An unreadable file is logged and then looks the same to callers as a missing one.
            ULogger.Error("Exception:{0}\n", e.Message);
            return null;
        }
    }

    /// <summary>The script's text, a leading byte-order mark dropped (Lua would not parse it).</summary>
    static string? ReadStringScript(string fileName)
    {
        byte[]? bytes = ScriptReader(fileName);
        if (bytes == null)
            return null;
        // The bytes EF BB BF 61 give "a". A file holding only the mark gives empty text, which
        // DoFile and ReloadFile treat as missing.
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    public void EqueueGCAction(GCAction action)
    {
        // The lock is the one Tick holds while draining. Nothing is released here, so a reference
        // stays in the registry until the next Tick or disposal.
        lock (mRefQueue)
            mRefQueue.Enqueue(action);
    }

    /// <summary>Null and non-engine objects are valid; an engine object while the engine has not destroyed it.</summary>
    public static bool ObjectValidCheck(object? obj) => obj is not IEngineObjectLiveness e || e.IsAlive;
}

/// <summary>Implemented by engine object wrappers so the handle sweep can drop destroyed ones.</summary>
public interface IEngineObjectLiveness
{
    /// <summary>
    /// The sweep asks this of objects the engine may already have destroyed, so the getter has to
    /// work on a dead wrapper.
    /// </summary>
    bool IsAlive { get; }
}
