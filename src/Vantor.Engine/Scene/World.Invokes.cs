using System.Collections.Concurrent;
using System.Reflection;
using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

public sealed partial class World
{
    /// <summary>A call of a behaviour's method by name, due at a game time.</summary>
    sealed class PendingInvoke(Behaviour owner, string name, Action call, double due, double repeat)
    {
        public readonly Behaviour Owner = owner;
        public readonly string Name = name;
        public readonly Action Call = call;
        public double Due = due;

        /// <summary>Seconds between calls; 0 for a single call.</summary>
        public readonly double Repeat = repeat;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> sInvokeMethods = new();

    readonly List<PendingInvoke> mInvokes = new();

    /// <summary>The parameterless instance method of that name on the behaviour's kind (or a base kind), or null.</summary>
    static MethodInfo? InvokeMethod(Type type, string name) =>
        sInvokeMethods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
                if (m != null && !m.ContainsGenericParameters)
                    return m;
            }
            return null;
        });

    internal void AddInvoke(Behaviour owner, string name, float delay, float repeatRate = 0)
    {
        if (string.IsNullOrEmpty(name) || InvokeMethod(owner.GetType(), name) is not { } method)
        {
            EngineLog.Error(owner.GetType().Name + " on " + owner.SceneObject.Name + " has no method " + (name ?? "(null)") + " without parameters to call later");
            return;
        }
        if (repeatRate != 0 && !(repeatRate > 0 && float.IsFinite(repeatRate)))
        {
            EngineLog.Error(owner.GetType().Name + " on " + owner.SceneObject.Name + ": " + name + " cannot repeat every " + repeatRate + " s");
            return;
        }
        double wait = float.IsFinite(delay) && delay > 0 ? delay : 0;
        mInvokes.Add(new PendingInvoke(owner, name, method.CreateDelegate<Action>(owner), Host.Time.GameTime + wait, repeatRate));
    }

    internal void CancelInvokes(Behaviour owner, string? name) =>
        mInvokes.RemoveAll(i => i.Owner == owner && (name == null || i.Name == name));

    internal bool IsInvoking(Behaviour owner, string? name) =>
        mInvokes.Exists(i => i.Owner == owner && (name == null || i.Name == name));

    /// <summary>
    /// Calls every delayed call that is due, in the order they fell due (then the order asked); calls asked for
    /// while they run wait for a later frame. Calls of destroyed behaviours are dropped; a throwing one is logged.
    /// </summary>
    internal void RunInvokes()
    {
        if (mInvokes.Count == 0)
            return;
        double now = Host.Time.GameTime;
        List<PendingInvoke>? due = null;
        for (int i = 0; i < mInvokes.Count; i++)
        {
            var p = mInvokes[i];
            if (p.Owner.IsDestroyed || p.Due <= now)
                (due ??= []).Add(p);
        }
        if (due == null)
            return;
        foreach (var p in due)
            mInvokes.Remove(p);
        foreach (var p in due.OrderBy(static p => p.Due))
        {
            if (p.Owner.IsDestroyed)
                continue;
            // the next call is queued first, so that a cancel from inside the call reaches it
            if (p.Repeat > 0)
            {
                p.Due += p.Repeat;
                mInvokes.Add(p);
            }
            try
            {
                p.Call();
            }
            catch (Exception e)
            {
                EngineLog.Exception("delayed call " + p.Name + " of " + p.Owner, e);
            }
        }
    }
}
