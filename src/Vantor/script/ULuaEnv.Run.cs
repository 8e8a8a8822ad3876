using System.Runtime.ExceptionServices;
using System.Text;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

public partial class ULuaEnv
{
    public object?[]? DoString(string chunk, string chunkName = "Vantor", ULuaTable? env = null)
        => DoString(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    public object?[]? DoString(byte[] chunk, string chunkName = "Vantor", ULuaTable? env = null)
    {
        IntPtr L = this.L;
        int oldTop = lua_gettop(L);
        int errFunc = mErrorFuncRef == -1 ? 0 : luaex_load_error_func(L, mErrorFuncRef);
        if (luaexL_loadbuffer(L, chunk, chunk.Length, chunkName) == 0)
        {
            if (env != null)
            {
                env.Push(L);
                lua_setfenv(L, -2);
            }
            if (lua_pcall(L, 0, LUA_MULTRET, errFunc) == 0)
            {
                if (errFunc != 0)
                    lua_remove(L, errFunc);
                return mParser!.PopValues(L, oldTop);
            }
        }
        ThrowExceptionFromError(oldTop);
        return null;
    }

    public T? LoadString<T>(string chunk, string chunkName = "Vantor", ULuaTable? env = null) where T : class
        => LoadString<T>(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    public T? LoadString<T>(byte[] chunk, string chunkName = "Vantor", ULuaTable? env = null) where T : class
    {
        Type t = typeof(T);
        if (t != typeof(ULuaFunction) && !typeof(Delegate).IsAssignableFrom(t))
            throw new InvalidOperationException(t.Name + " is not a delegate type nor LuaFunction");
        IntPtr L = this.L;
        int oldTop = lua_gettop(L);
        if (luaexL_loadbuffer(L, chunk, chunk.Length, chunkName) != 0)
        {
            ThrowExceptionFromError(oldTop);
            return null;
        }
        try
        {
            if (env != null)
            {
                env.Push(L);
                lua_setfenv(L, -2);
            }
            return t == typeof(ULuaFunction) ? (T?)mParser!.GetObject(L, -1, t) : mParser!.GetDelegate<T>(L, -1);
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    public ULuaFunction? LoadString(string chunk, string chunkName = "Vantor", ULuaTable? env = null)
        => LoadString<ULuaFunction>(chunk, chunkName, env);

    /// <summary>
    /// Runs a script file at most once per environment. The name is recorded before the file runs, so a file
    /// that runs itself stops there; it is dropped again when the text is missing or empty, so a file that
    /// appears later still runs.
    /// </summary>
    public bool DoFile(string fileName, out object?[]? results, string chunkName = "Vantor", ULuaTable? env = null)
    {
        results = null;
        if (mLuaFileCache.Contains(fileName))
            return true;
        mLuaFileCache.Add(fileName);
        string? text = ReadStringScript(fileName);
        if (string.IsNullOrEmpty(text))
        {
            mLuaFileCache.Remove(fileName);
            return false;
        }
        results = DoString(text, chunkName, env);
        return true;
    }

    public bool ReloadFile(string fileName, out object?[]? results, string chunkName = "Vantor", ULuaTable? env = null)
    {
        results = null;
        mLuaFileCache.Add(fileName);
        string? text = ReadStringScript(fileName);
        if (string.IsNullOrEmpty(text))
            return false;
        results = DoString(text, chunkName, env);
        return true;
    }

    public ULuaTable NewTable()
    {
        IntPtr L = this.L;
        int oldTop = lua_gettop(L);
        lua_newtable(L);
        var ret = (ULuaTable)mParser!.GetObject(L, -1, typeof(ULuaTable))!;
        lua_settop(L, oldTop);
        return ret;
    }

    public void Alias(Type type, string alias) => mParser!.Alias(type, alias);

    public void AddLoader(CustomLoader loader) => mCustomLoaders.Add(loader);

    public void AddBuildin(string name, lua_CSFunction initer)
    {
        if (initer.Target != null)
            throw new InvalidOperationException("built-in module initialiser must be a static function: " + name);
        mBuildinIniter.Add(name, initer);
    }

    void AddSearcher(lua_CSFunction searcher, int index)
    {
        IntPtr L = this.L;
        luaex_getloaders(L);
        if (!lua_istable(L, -1))
        {
            lua_pop(L, 1);
            throw new InvalidOperationException("can not set searcher!");
        }
        int len = (int)luaex_objlen(L, -1);
        if (index < 0)
            index = index + len + 2;
        for (int e = len; e >= index; e--)
        {
            luaex_rawgeti(L, -1, e);
            luaex_rawseti(L, -2, e + 1);
        }
        lua_pushstdcallcfunction(L, searcher);
        luaex_rawseti(L, -2, index);
        lua_pop(L, 1);
    }

    public void Tick()
    {
        IntPtr L = this.L;
        lock (mRefQueue)
        {
            while (mRefQueue.Count > 0)
            {
                GCAction a = mRefQueue.Dequeue();
                mParser!.ReleaseLuaBase(L, a.Reference, a.IsDelegate);
            }
        }
        last_check_point = mParser!.Objects.Check(last_check_point, max_check_per_tick, object_valid_checker, mParser.mReverseMap);
    }

    public void GC() => Tick();

    public void FullGC() => lua_gc(L, ELuaGCOptions.LUA_GCCOLLECT, 0);

    public void StopGC() => lua_gc(L, ELuaGCOptions.LUA_GCSTOP, 0);

    public void RestartGC() => lua_gc(L, ELuaGCOptions.LUA_GCRESTART, 0);

    public int GCStep
    {
        set => lua_gc(L, ELuaGCOptions.LUA_GCSTEP, value);
    }

    public int GCPause
    {
        get
        {
            int v = lua_gc(L, ELuaGCOptions.LUA_GCSETPAUSE, 200);
            lua_gc(L, ELuaGCOptions.LUA_GCSETPAUSE, v);
            return v;
        }
        set => lua_gc(L, ELuaGCOptions.LUA_GCSETPAUSE, value);
    }

    public int GCStepmul
    {
        get
        {
            int v = lua_gc(L, ELuaGCOptions.LUA_GCSETSTEPMUL, 200);
            lua_gc(L, ELuaGCOptions.LUA_GCSETSTEPMUL, v);
            return v;
        }
        set => lua_gc(L, ELuaGCOptions.LUA_GCSETSTEPMUL, value);
    }

    public int Memroy => lua_gc(L, ELuaGCOptions.LUA_GCCOUNT, 0);

    /// <summary>The scripts' own traceback text; null when "w5n_global.traceback" is missing or gives no text.</summary>
    public string? GetStack()
    {
        IntPtr L = this.L;
        int oldTop = lua_gettop(L);
        try
        {
            if (luaex_getglobal(L, "w5n_global") != 0 || !lua_istable(L, -1))
                return null;
            lua_pushstring(L, "traceback");
            if (luaex_pgettable(L, -2) != 0)
                return null;
            if (lua_pcall(L, 0, 1, 0) != 0 && !lua_isstring(L, -1))
                return null;
            return lua_type(L, -1) is ELuaTypes.LUA_TSTRING or ELuaTypes.LUA_TNUMBER ? lua_tostring(L, -1) : null;
        }
        finally
        {
            lua_settop(L, oldTop);
        }
    }

    public void Dispose()
    {
        FullGC();
        System.GC.Collect();
        System.GC.WaitForPendingFinalizers();
        Dispose(true);
        System.GC.Collect();
        System.GC.WaitForPendingFinalizers();
    }

    public virtual void Dispose(bool dispose)
    {
        if (mDisposed)
            return;
        Tick();
        // Refusing here would leave a rebuild half done; bridges still held go dead and ignore later calls.
        if (!mParser!.AllDelegateBridgeReleased())
        {
            int n = mParser.KillDelegateBridges();
            if (n > 0)
                ULogger.Warn("lua env disposed while {0} delegate bridge(s) were still alive; their calls are ignored from now on", n);
        }
        IntPtr L = mRawL;
        lua_close(L);
        UObjectParserPool.Instance.Remove(L);
        mParser = null;
        mRawL = IntPtr.Zero;
        mDisposed = true;
        EnvDisposed?.Invoke(this);
    }

    /// <summary>After an environment is gone (its delegate bridges dead): holders of its callbacks can let them go.</summary>
    internal static event Action<ULuaEnv>? EnvDisposed;

    /// <summary>
    /// The error policy. Takes the failure on top of the stack and restores the stack to <paramref name="oldTop"/>;
    /// reports it to <see cref="ErrorCallback"/> and the script-error log, then lets it pass when an
    /// <c>Isthrow</c> entry matches, closes the application when <c>IsClose</c> is set, and otherwise raises it as
    /// <see cref="ULuaException"/>. A failure raised while the callback runs (an error handler that itself fails)
    /// skips the callback, so the two can never recurse.
    /// </summary>
    public void ThrowExceptionFromError(int oldTop)
    {
        IntPtr L = this.L;
        object? err = mParser!.GetObject(L, -1);
        lua_settop(L, oldTop);
        // the native failure goes on with the stack it was thrown with
        if (err is Exception ex)
            ExceptionDispatchInfo.Capture(ex).Throw();
        string text = err == null ? "Unknown Lua Error" : err.ToString() ?? "";
        if (string.IsNullOrEmpty(text))
            text = "unknown error:";
        var callback = ErrorCallback;
        if (callback != null && !mInErrorCallback)
        {
            mInErrorCallback = true;
            try
            {
                callback(text);
            }
            catch
            {
                // the callback's own failure goes on up, but the error it was handed is not lost
                ULogger.ScriptError("{0}", ULogText.Lines(text));
                throw;
            }
            finally
            {
                mInErrorCallback = false;
            }
        }
        ULogger.ScriptError("{0}", ULogText.Lines(text));
        ULocalSetting setting = USystemConfig.Instance;
        if (setting.Isthrow != null)
        {
            string lower = text.ToLowerInvariant();
            foreach (string entry in setting.Isthrow)
                if (entry != null && lower.Contains(entry.ToLowerInvariant(), StringComparison.Ordinal))
                    return;
        }
        if (!setting.IsClose)
            throw new ULuaException(text);
        QuitApplication();
    }

    bool mInErrorCallback;

    /// <summary>Asks the engine to close the application; the error policy's last resort.</summary>
    public static Action QuitApplication { get; set; } = static () => Vantor.Engine.Hosting.GameHost.Current?.Quit();
}
