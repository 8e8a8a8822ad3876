using System.Diagnostics;
using System.Globalization;
using Vantor.Engine.Input;

namespace Vantor.Benchmarks.App;

/// <summary>
/// The sample game headless for some minutes of real time at 60 frames a second: the avatar and the dummy, the
/// skill every few seconds, the network pump against the in-process game server, a scene change (test, court,
/// test, ...) every minute. After one warm-up round it counts every resource reference, pool, bundle, actor,
/// timer, listener and scene object and the managed and Lua memory after full collections; at the end, back in
/// the same scene and quiet, it counts again. Exit code 1 when a count differs or memory grew beyond the
/// tolerance, 2 for bad arguments, 3 when the game did not get where it should.
/// </summary>
public static class Soak
{
    const string kUsage = "soak [--minutes N (10)] [--cast-every SECONDS (3)] [--change-every SECONDS (60)] [--memory-tolerance MB (2)]";
    const int kFps = 60;
    const string kHome = "test";
    const string kAway = "court";

    public static int Run(string[] args)
    {
        double minutes = 10, castEvery = 3, changeEvery = 60, toleranceMB = 2;
        for (int i = 0; i < args.Length; i += 2)
        {
            double v = 0;
            bool ok = i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0 && double.IsFinite(v);
            switch (ok ? args[i] : "")
            {
                case "--minutes": minutes = v; break;
                case "--cast-every": castEvery = v; break;
                case "--change-every": changeEvery = v; break;
                case "--memory-tolerance": toleranceMB = v; break;
                default:
                    Console.Error.WriteLine("bad argument " + args[i]);
                    Console.Error.WriteLine(kUsage);
                    return 2;
            }
        }

        SampleGameRun run;
        try
        {
            run = SampleGameRun.InLevel(window: false);
        }
        catch (Exception e) when (e is TimeoutException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("soak: the game did not start: " + e.Message);
            return 3;
        }
        using (run)
        {
            var soak = new Runner(run);
            try
            {
                // two rounds of everything first, so the pools and caches a round fills are there at the start;
                // every count is taken right after the same round, since free pools and caches expire by time
                soak.Round(kAway, kHome);
                soak.Round(kAway, kHome);
                var start = Counts.Take(run);
                Console.WriteLine($"soak: {minutes} min, a cast every {castEvery} s, a scene change every {changeEvery} s; backend {run.Backend}");
                start.Print("start");

                var clock = Stopwatch.StartNew();
                double nextCast = castEvery, nextChange = changeEvery;
                string scene = kHome;
                int changes = 0, casts = 0;
                while (clock.Elapsed.TotalMinutes < minutes)
                {
                    double t = clock.Elapsed.TotalSeconds;
                    if (t >= nextChange)
                    {
                        scene = scene == kHome ? kAway : kHome;
                        soak.Change(scene);
                        changes++;
                        nextChange += changeEvery;
                        Console.WriteLine($"soak: {t / 60:0.0} min, scene {scene}, {casts} casts, {run.CountSteps("skill hit")} hits, managed {GC.GetTotalMemory(false) / 1024} KB");
                    }
                    else if (t >= nextCast)
                    {
                        soak.Cast();
                        casts++;
                        nextCast = t + castEvery;
                    }
                    else
                        soak.Frame();
                }
                if (scene != kHome)
                    soak.Change(kHome);
                soak.Round(kAway, kHome);
                var end = Counts.Take(run);
                end.Print("end");

                Console.WriteLine($"soak: {clock.Elapsed.TotalMinutes:0.0} min, {changes} scene changes, {casts} casts, {run.CountSteps("skill hit")} hits, "
                    + $"{run.CountSteps("SkillCast")} server answers, {soak.Frames} frames");
                var problems = start.Compare(end, toleranceMB);
                foreach (string p in problems)
                    Console.WriteLine("soak: FAIL " + p);
                Console.WriteLine(problems.Count == 0 ? "soak: every count is back where it started; memory flat" : $"soak: {problems.Count} difference(s)");
                return problems.Count == 0 ? 0 : 1;
            }
            catch (TimeoutException e)
            {
                Console.Error.WriteLine("soak: " + e.Message);
                return 3;
            }
        }
    }

    /// <summary>Frames paced to 60 a second of real time, so the game's clock and the server's keep step.</summary>
    sealed class Runner(SampleGameRun run)
    {
        readonly Stopwatch mPace = Stopwatch.StartNew();
        long mPaced;

        public long Frames { get; private set; }

        public void Frame()
        {
            run.Host.RunFrame();
            Frames++;
            double ahead = ++mPaced * 1000.0 / kFps - mPace.Elapsed.TotalMilliseconds;
            if (ahead > 1)
                Thread.Sleep((int)ahead);
            else if (ahead < -1000)
            {
                // a slow stretch (a scene load) is not caught up with a burst of frames
                mPace.Restart();
                mPaced = 0;
            }
        }

        void Until(Func<bool> done, string what, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds)
                    throw new TimeoutException(what + " was not reached within " + seconds + " s; last steps: "
                        + string.Join(" | ", run.Steps.TakeLast(6)) + "; problems: " + string.Join(" | ", run.Problems.TakeLast(6)));
                Frame();
            }
        }

        /// <summary>Presses the skill key; the cast's hit is not waited for.</summary>
        public void Cast()
        {
            run.Input.Enqueue(st => st.SetKey(KeyCode.Alpha1, true));
            run.Input.Enqueue(st => st.SetKey(KeyCode.Alpha1, false));
            Frame();
            Frame();
        }

        /// <summary>Loads the scene through the game's flow and waits for the avatar and the dummy in it.</summary>
        public void Change(string scene)
        {
            int loaded = run.CountSteps("scene loaded " + scene);
            // a cast still flying at the dummy that goes away is not the scene change's business: let it land
            Until(() => run.Flow<bool>($"return require('Script.gameflow').ChangeScene('{scene}')"), "a scene change to " + scene, 15);
            Until(() => run.CountSteps("scene loaded " + scene) > loaded
                && run.Flow<bool>("local f = require('Script.gameflow') return f.dummy ~= nil and f.dummy.Entity ~= nil"), "the scene " + scene, 30);
        }

        /// <summary>Casts and waits for the hit.</summary>
        public void CastAndLand()
        {
            int hits = run.CountSteps("skill hit");
            Cast();
            Until(() => run.CountSteps("skill hit") > hits, "the skill's hit", 15);
        }

        /// <summary>Away and home again with a landed cast in each, then quiet until every effect has played out.</summary>
        public void Round(string away, string home)
        {
            Change(away);
            CastAndLand();
            Change(home);
            CastAndLand();
            for (int i = 0; i < 8 * kFps; i++)
                Frame();
        }
    }

    /// <summary>The counts a leak would move.</summary>
    sealed class Counts
    {
        public readonly SortedDictionary<string, string> Items = new(StringComparer.Ordinal);
        public long ManagedBytes;
        public long LuaBytes;
        public GCMemoryInfo Gc;

        public static Counts Take(SampleGameRun run)
        {
            var c = new Counts();
            if (UResourceManager.Loader is UResourceLoader dev)
            {
                c.Items["resources"] = dev.Resources.Count().ToString(CultureInfo.InvariantCulture);
                foreach (var r in dev.Resources)
                    c.Items["ref " + r.RelativePath] = r.RefCnt.ToString(CultureInfo.InvariantCulture);
            }
            var bundles = UBundleManager.Dump().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            c.Items["bundles"] = bundles.Length.ToString(CultureInfo.InvariantCulture);
            foreach (string line in bundles)
                c.Items["bundle " + line] = "";
            foreach (var (name, pool) in UPoolManager.UsedPools)
                c.Items["pool " + name] = pool == null ? "loading" : $"used {pool.UsedCount} free {pool.FreeCount} waiting {pool.WaitingCount}";
            foreach (var (name, pool) in UPoolManager.FreePools)
                c.Items["free pool " + name] = $"used {pool.UsedCount} free {pool.FreeCount} waiting {pool.WaitingCount}";
            c.Items["pools"] = (UPoolManager.UsedPools.Count + UPoolManager.FreePools.Count).ToString(CultureInfo.InvariantCulture);
            c.Items["actors"] = UActor.Print();
            c.Items["timers"] = UTimer.Count.ToString(CultureInfo.InvariantCulture);
            c.Items["event listeners"] = UEventDispatcher.TheRouter.Values.Sum(d => d.GetInvocationList().Length).ToString(CultureInfo.InvariantCulture);
            c.Items["scene objects"] = CountObjects(run).ToString(CultureInfo.InvariantCulture);
            run.Flow<object>("collectgarbage('collect') collectgarbage('collect')");
            c.LuaBytes = (long)(run.Flow<double>("return collectgarbage('count')") * 1024);
            for (int i = 0; i < 3; i++)
            {
                GC.Collect(2, GCCollectionMode.Forced, true, true);
                GC.WaitForPendingFinalizers();
            }
            c.ManagedBytes = GC.GetTotalMemory(true);
            c.Gc = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            return c;
        }

        static int CountObjects(SampleGameRun run)
        {
            int n = 0;
            var stack = new Stack<Vantor.Engine.Scene.SceneObject>(run.Host.World.RootObjects);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                n++;
                for (int i = 0; i < o.ChildCount; i++)
                    if (o.GetChild(i) is { } child)
                        stack.Push(child);
            }
            return n;
        }

        public void Print(string when)
        {
            Console.WriteLine($"soak: {when}: managed {ManagedBytes / 1024.0:0.0} KB after full collections (heap {Gc.HeapSizeBytes / 1024} KB, "
                + $"fragmented {Gc.FragmentedBytes / 1024} KB, pinned objects {Gc.PinnedObjectsCount}), Lua {LuaBytes / 1024.0:0.0} KB");
            foreach (var (key, value) in Items)
                Console.WriteLine($"soak: {when}: {key} {value}".TrimEnd());
        }

        public List<string> Compare(Counts end, double toleranceMB)
        {
            var problems = new List<string>();
            foreach (string key in Items.Keys.Union(end.Items.Keys).Order(StringComparer.Ordinal))
            {
                string a = Items.GetValueOrDefault(key, "(none)"), b = end.Items.GetValueOrDefault(key, "(none)");
                if (a != b)
                    problems.Add($"{key}: {a} at the start, {b} at the end");
            }
            long tolerance = (long)(toleranceMB * 1024 * 1024);
            if (end.ManagedBytes - ManagedBytes > tolerance)
                problems.Add($"managed memory grew {(end.ManagedBytes - ManagedBytes) / 1024} KB (tolerance {tolerance / 1024} KB)");
            if (end.LuaBytes - LuaBytes > tolerance)
                problems.Add($"Lua memory grew {(end.LuaBytes - LuaBytes) / 1024} KB (tolerance {tolerance / 1024} KB)");
            return problems;
        }
    }
}
