using Vantor;
using Vantor.Scripting;

/// <summary>
/// Lets scripts bracket every call of a script function with profiler samples through a Lua hook.
/// Scripts reach it as CS.LuaProfiler through its generated wrapper.
/// </summary>
[ULuaCallHost]
public static class LuaProfiler
{
    public const string LUA_HOOK_FUNC = """
        local BeginSample = CS.LuaProfiler.BeginSample
        local EndSample = CS.LuaProfiler.EndSample
        local depth = 0
        luaex.sethook(function(event, title, source)
          if not title or not string.find(title, '.lua') then return end
          if event == 'call' then
            depth = depth + 1
            BeginSample(title)
          elseif event == 'return' and depth > 0 then
            depth = depth - 1
            EndSample(title)
          end
        end, 'cr', 0)
        """;

    public const string LUA_UNHOOK_FUNC = "luaex.sethook()";

    static ULuaFunction? mHookFunc;
    static ULuaFunction? mUnhookFunc;

    /// <summary>Receives (title, begin) for each sample; null in builds without a profiler, where samples cost nothing.</summary>
    [UBlackList]   // the host's profiler sink, not for scripts
    public static Action<string, bool>? Sampler;

    public static void StartProfilerLua() => Run(LUA_HOOK_FUNC, ref mHookFunc);

    public static void StopProfilerLua() => Run(LUA_UNHOOK_FUNC, ref mUnhookFunc);

    public static void BeginSample(string title) => Sampler?.Invoke(title, true);

    public static void EndSample(string title) => Sampler?.Invoke(title, false);

    // A chunk compiled for an environment that has since been rebuilt is compiled again for the new one.
    static void Run(string chunk, ref ULuaFunction? cached)
    {
        ULuaEnv? env = UEngine.mLuaEnv;
        if (env == null || env.IsDisposed)
            return;
        if (cached == null || !ReferenceEquals(cached.Owner, env))
            cached = env.LoadString(chunk);
        cached?.Call();
    }
}
