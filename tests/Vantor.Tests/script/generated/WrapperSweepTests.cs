using System.Reflection;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Scripting;
using Vantor.Tests.Scene.Actor;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Tests.Script;

/// <summary>
/// Every function of every generated wrapper, called from Lua with nothing, nils, junk values and dead objects
/// (and, where a live object of the type can be had, on one), returns: with an answer or a Lua error. None may end in
/// a native null-reference or null-argument exception, and none may hang; a watchdog of generous length turns a call
/// that does not come back into a failure naming it.
/// </summary>
[Collection("Static")]
public class WrapperSweepTests
{
    const int kMaxArgs = 5;
    static readonly TimeSpan kWatchdog = TimeSpan.FromSeconds(60);

    // Lua values each argument position takes in turn; "dead" ones are destroyed engine objects and actors
    static readonly string[] kJunk =
    [
        "nil", "0", "-1", "2147483647", "-2147483648", "1e300", "0/0", "1/0", "''", "'x'", "{}", "true", "function() end",
        "deadObject", "deadComponent", "deadActor", "deadEntity",
    ];

    sealed class Sweep
    {
        public volatile string Current = "";
        public long Calls;
        public readonly List<string> Faults = [];
    }

    [Fact]
    public void Every_wrapper_function_returns_for_nil_junk_and_dead_values_without_a_null_exception()
    {
        var sweep = new Sweep();
        Exception? crash = null;
        var statics = StaticState.Take();
        // scripts' file operations take paths as given: junk names land in the working folder and are removed after
        string cwd = Directory.GetCurrentDirectory();
        var entries = Directory.EnumerateFileSystemEntries(cwd).ToHashSet(StringComparer.Ordinal);
        var worker = new Thread(() =>
        {
            try
            {
                Run(sweep);
            }
            catch (Exception e)
            {
                crash = e;
            }
        }, 16 << 20) { IsBackground = true, Name = "wrapper sweep" };
        worker.Start();
        long seen = -1;
        while (!worker.Join(kWatchdog))
        {
            long now = Interlocked.Read(ref sweep.Calls);
            Assert.True(now != seen, "no call came back within " + kWatchdog.TotalSeconds + " s: " + sweep.Current);
            seen = now;
        }
        // what junk registered or replaced in the process's static state must not reach the tests after this one
        statics.Restore();
        string[] junkNames = ["x", "0", "-1", "2147483647", "-2147483648", "1e+300", "inf", "-inf", "nan", "-nan", "true"];
        foreach (string e in Directory.EnumerateFileSystemEntries(cwd)
                     .Where(e => !entries.Contains(e) && junkNames.Contains(Path.GetFileName(e).Replace(".tmp", ""))).ToList())
        {
            if (Directory.Exists(e))
                Directory.Delete(e, true);
            else
                File.Delete(e);
        }
        Assert.Null(crash);
        Assert.True(sweep.Calls > 10000, "the sweep made only " + sweep.Calls + " calls");
        // one line per function: how many of its calls failed, and the first of them
        var byFunction = sweep.Faults.GroupBy(f => f[..Math.Max(0, f.IndexOf('('))]).Select(g => g.Count() + " x " + g.First());
        Assert.True(sweep.Faults.Count == 0, sweep.Faults.Count + " calls ended in a native null exception:\n" + string.Join("\n", byFunction));
    }

    static void Run(Sweep sweep)
    {
        using var w = new ActorWorld();
        using var t = GenTestEnv.Create();
        // the calls log a great deal; what matters here is what comes back to Lua
        ULogger.mOutput = null;
        var keep = new List<object>();
        PrepareDeadValues(w, t, keep);
        t.Env.DoString(LuaCaller());
        var call = t.Env.Global.Get<ULuaFunction>("sweep_call");
        foreach (var (type, wrap) in Wrappers())
        {
            object? live = LiveOf(w, type, keep);
            object? dead = DeadOf(w, type, live, keep);
            t.Env.Global.Set("live", live);
            t.Env.Global.Set("dead", dead);
            foreach (var m in wrap.GetMethods(BindingFlags.Public | BindingFlags.Static))
            {
                if (m.Name == "__Register" || m.GetCustomAttribute<UNativeCallbackAttribute>() == null)
                    continue;
                var fn = (lua_CSFunction)Delegate.CreateDelegate(typeof(lua_CSFunction), m);
                keep.Add(fn);
                t.Parser.Push(t.L, fn);
                lua_setglobal(t.L, "f");
                // a setter is given junk only on no object or a dead one: junk stored in a static field, or in the
                // shared live object, would change what every later call meets; elsewhere it gets its own value back
                string kind = "call";
                if (m.Name.StartsWith("p_set_", StringComparison.Ordinal) && wrap.GetMethod("p_get_" + m.Name[6..]) is { } getter)
                {
                    var g = (lua_CSFunction)Delegate.CreateDelegate(typeof(lua_CSFunction), getter);
                    keep.Add(g);
                    t.Parser.Push(t.L, g);
                    lua_setglobal(t.L, "g");
                    kind = IsStatic(type, m.Name[6..]) ? "static setter" : "setter";
                }
                sweep.Current = wrap.Name + "." + m.Name;
                var r = call.Call(kind);
                var faults = (ULuaTable)r![0]!;
                for (int i = 1; i <= faults.Length; i++)
                    sweep.Faults.Add(wrap.Name + "." + m.Name + faults.Get<int, string>(i));
                faults.Dispose();
                Interlocked.Add(ref sweep.Calls, Convert.ToInt64(r[1]));
                // what the calls queued runs too: deferred callbacks, timers, routines; a frame must not throw
                try
                {
                    w.Frame();
                }
                catch (Exception e)
                {
                    sweep.Faults.Add("the frame after " + wrap.Name + "." + m.Name + " threw " + e.GetType().Name + ": " + e.Message + " at " + e.StackTrace?.Split('\n')[0].Trim());
                }
            }
        }
    }

    /// <summary>Calls f with each argument list; returns the lists whose error is a native null exception, and the count.</summary>
    static string LuaCaller()
    {
        string junk = "{ " + string.Join(", ", kJunk.Select(j => "{ '" + j.Replace("'", "\\'") + "', function() return " + j + " end }")) + " }";
        return $$"""
            local junk = {{junk}}
            local function bad(e)
              e = tostring(e)
              return e:find('native exception', 1, true) and (e:find('NullReferenceException', 1, true) or e:find('ArgumentNullException', 1, true))
            end
            function sweep_call(kind)
              local faults, calls = {}, 0
              local function try(label, ...)
                calls = calls + 1
                local ok, e = pcall(f, ...)
                if not ok and bad(e) then faults[#faults + 1] = '(' .. label .. '): ' .. tostring(e):sub(1, 600) end
              end
              if kind == 'static setter' then
                try('its own value', g())
                return faults, calls
              end
              if kind == 'setter' and live ~= nil then
                local own = table.pack(pcall(g, live))
                if own[1] then try('live, its own value', live, own[2]) end
              end
              try('')
              for n = 1, {{kMaxArgs}} do
                for _, j in ipairs(junk) do
                  local args = {}
                  for i = 1, n do args[i] = j[2]() end
                  try(n .. ' x ' .. j[1], table.unpack(args, 1, n))
                  -- the same after a live and after a dead object of the type, for instance members
                  if live ~= nil and kind ~= 'setter' then
                    args[1] = live
                    try('live, ' .. (n - 1) .. ' x ' .. j[1], table.unpack(args, 1, n))
                  end
                  if dead ~= nil then
                    args[1] = dead
                    try('dead, ' .. (n - 1) .. ' x ' .. j[1], table.unpack(args, 1, n))
                  end
                end
              end
              return faults, calls
            end
            """;
    }

    /// <summary>
    /// The static state of the framework and of the engine's log: every static reference field (put back as it was:
    /// the file gateway's handlers, the log's listeners, singletons) and the named events' listeners.
    /// </summary>
    sealed class StaticState
    {
        readonly List<Action> mRestore = [];

        public static StaticState Take()
        {
            var state = new StaticState();
            // the framework's statics, and of the engine's only the log's (its listeners and sink): the engine's
            // current host and caches are also used by tests of other collections running meanwhile
            foreach (var type in typeof(ULevel).Assembly.GetTypes().Append(typeof(EngineLog)))
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.IsLiteral || f.FieldType.IsValueType || f.GetCustomAttribute<ThreadStaticAttribute>() != null)
                        continue;
                    // a reference is put back at once; the contents of shared caches are left alone, since tests of
                    // other collections may read them meanwhile
                    object? value = f.GetValue(null);
                    if (!f.IsInitOnly)
                        state.mRestore.Add(() => f.SetValue(null, value));
                }
            }
            state.KeepContents(typeof(UEventController).GetField("mTheRouter", BindingFlags.Instance | BindingFlags.NonPublic)!
                .GetValue(typeof(UEventDispatcher).GetField("mEventController", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)));
            return state;
        }

        void KeepContents(object? value)
        {
            if (value is not System.Collections.IDictionary d)
                return;
            var entries = new List<System.Collections.DictionaryEntry>();
            foreach (System.Collections.DictionaryEntry e in d)
                entries.Add(e);
            mRestore.Add(() =>
            {
                d.Clear();
                foreach (var e in entries)
                    d[e.Key] = e.Value;
            });
        }

        public void Restore()
        {
            foreach (var r in mRestore)
                r();
            UTimer.Reset();
        }
    }

    static bool IsStatic(Type type, string member)
    {
        const BindingFlags kAll = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        return type.GetField(member, kAll) != null || type.GetProperty(member, kAll) != null;
    }

    static IEnumerable<(Type type, Type wrap)> Wrappers()
    {
        var asm = typeof(ULuaGen_AutoRegister).Assembly;
        foreach (var type in ULuaGen_AutoRegister.kRegisteredTypes)
        {
            string name = "Vantor.Scripting." + WrapName(type);
            var wrap = asm.GetType(name) ?? throw new InvalidOperationException("no wrapper " + name);
            yield return (type, wrap);
        }
    }

    static string WrapName(Type t)
    {
        var sb = new System.Text.StringBuilder("U");
        foreach (char c in Printed(t))
        {
            if (char.IsLetterOrDigit(c) || c == '_')
                sb.Append(c);
            else if (c is '`' or '[' or ',')
                sb.Append('_');
        }
        return sb.Append("Wrap").ToString();
    }

    static string Printed(Type t)
    {
        string head = t.IsNested ? Printed(t.DeclaringType!) + "+" : (t.Namespace is { } ns ? ns + "." : "");
        head += t.Name;
        if (t.IsConstructedGenericType)
            head += "[" + string.Join(",", t.GetGenericArguments().Select(Printed)) + "]";
        return head;
    }

    static void PrepareDeadValues(ActorWorld w, LuaTestEnv t, List<object> keep)
    {
        var go = w.W.Host.Make("dead object");
        go.DestroyNow();
        var holder = w.W.Host.Make("holder of a dead component");
        var c = holder.AddComponent<Vantor.Engine.Rendering.MeshRenderer>();
        c.DestroyNow();
        var actor = w.Mgr.CreateActor(new SActorGUID(9, 9), 1, EActorType.eAT_Movable)!;
        actor.SyncLoadRes("prefabs/m.vobj");
        var entity = actor.Entity!;
        actor.Destroy();
        entity.Destroy();
        keep.AddRange([go, c, actor, entity]);
        t.Env.Global.Set("deadObject", go);
        t.Env.Global.Set("deadComponent", c);
        t.Env.Global.Set("deadActor", actor);
        t.Env.Global.Set("deadEntity", entity);
    }

    /// <summary>A live object of the type when one can be had without side effects beyond the test's world.</summary>
    static object? LiveOf(ActorWorld w, Type type, List<object> keep)
    {
        if (type.IsAbstract || type.IsEnum || type.IsInterface || type.ContainsGenericParameters)
            return null;
        object? o = null;
        if (typeof(Component).IsAssignableFrom(type))
            o = w.W.Host.Make("live " + type.Name).AddComponent(type);
        else if (type == typeof(SceneObject))
            o = w.W.Host.Make("live object");
        else if (type == typeof(ULevel))
            o = w.Level;
        else if (type == typeof(UActorMgr))
            o = w.Mgr;
        else if (typeof(UActor).IsAssignableFrom(type))
            o = w.Mgr.CreateActor(new SActorGUID(7, keep.Count), 2, KindOf(type));
        else if (type == typeof(UObject))
            o = new UObject(w.W.Host.Make("live entity"), true);
        else if (type == typeof(UObject2D))
            o = new UObject2D(w.W.Host.Make("live 2D entity"), true);
        else if (type.IsValueType)
            o = Activator.CreateInstance(type);
        else if (type.GetConstructor(Type.EmptyTypes) is { } ctor && !typeof(EngineObject).IsAssignableFrom(type))
            o = ctor.Invoke(null);
        if (o != null)
            keep.Add(o);
        return o;
    }

    static EActorType KindOf(Type t) =>
        t == typeof(UAvatarActor2D) ? EActorType.eAT_Avatar2D
        : t == typeof(UAvatarActor) ? EActorType.eAT_Avatar
        : t == typeof(UMovableActor) ? EActorType.eAT_Movable
        : EActorType.eAT_Static;

    /// <summary>A destroyed object of the type: a component removed, an actor destroyed, a wrapper whose object is gone.</summary>
    static object? DeadOf(ActorWorld w, Type type, object? live, List<object> keep)
    {
        object? o = null;
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
        {
            var c = w.W.Host.Make("dead " + type.Name).AddComponent(type);
            c?.DestroyNow();
            o = c;
        }
        else if (type == typeof(SceneObject))
        {
            var go = w.W.Host.Make("dead object");
            go.DestroyNow();
            o = go;
        }
        else if (typeof(UActor).IsAssignableFrom(type) && !type.IsAbstract)
        {
            var a = w.Mgr.CreateActor(new SActorGUID(8, keep.Count), 3, KindOf(type))!;
            a.SyncLoadRes("prefabs/m.vobj");
            a.Destroy();
            o = a;
        }
        else if (typeof(UObjectBase).IsAssignableFrom(type) && live is UObjectBase e)
        {
            var go = w.W.Host.Make("dead entity");
            o = type == typeof(UObject2D) ? new UObject2D(go, true) : new UObject(go, true);
            go.DestroyNow();
        }
        if (o != null)
            keep.Add(o);
        return o;
    }
}
