using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Scripting;
using Vantor.Utility;

namespace Vantor;

/// <summary>
/// Functions for native game code (chiefly the skill trails): the shared random generator, a child search by
/// name, and running a named Lua file to call a function of a table it defines.
/// </summary>
public static class UGlobalFunction
{
    public static MersenneTwister? m_MtRandom;
    public static ULuaTable? m_ULuaTable;
    public static Action? m_MethodVoid;
    public static Action<SceneObject>? m_Method;

    /// <summary>Creates the generator, seeded with whole seconds of game time since start, when there is none.</summary>
    public static void InitMtRandom()
    {
        if (m_MtRandom != null)
            return;
        double seconds = GameHost.Current?.Time.GameTime ?? 0;
        m_MtRandom = new MersenneTwister((uint)Math.Max(0, Math.Floor(seconds)));
    }

    /// <summary>A value between the bounds, both included (either order); negative bounds count as their unsigned value.</summary>
    public static int GetMTRandomValue(int min, int max)
    {
        InitMtRandom();
        return unchecked((int)m_MtRandom!.rand(unchecked((uint)min), unchecked((uint)max)));
    }

    /// <summary>Keeps the first script environment; a rebuilt one changes nothing.</summary>
    public static void Init(ULuaTable? table)
    {
        if (m_ULuaTable == null)
            m_ULuaTable = table;
    }

    /// <summary>Runs the file once in the stored table and answers its field <paramref name="luaTable"/>; null before the game has started.</summary>
    public static ULuaTable? GetLuaTable(string LuaPath, string luaTable)
    {
        var env = UEngine.mLuaEnv;
        if (m_ULuaTable == null || env == null || env.IsDisposed)
            return null;
        if (!env.DoFile(LuaPath, out _, luaTable, m_ULuaTable))
            return null;
        m_ULuaTable.Get(luaTable, out ULuaTable? t);
        return t;
    }

    public static void ExecuteLuaMethod(string luaPath, string luaTable, string luaMethod)
    {
        var t = GetLuaTable(luaPath, luaTable);
        if (t == null)
            return;
        t.Get(luaMethod, out m_MethodVoid);
        m_MethodVoid?.Invoke();
    }

    public static void ExecuteLuaMethod(string luaPath, string luaName, string luaMethod, SceneObject obj)
    {
        var t = GetLuaTable(luaPath, luaName);
        if (t == null)
            return;
        t.Get(luaMethod, out m_Method);
        m_Method?.Invoke(obj);
    }

    /// <summary>The node itself when named so, else the first match depth-first, each child tested before its subtree.</summary>
    public static Transform? FindChild(Transform? trans, string name)
    {
        if (trans == null)
            return null;
        if (trans.SceneObject.Name == name)
            return trans;
        return FindBelow(trans.SceneObject, name)?.Transform;
    }

    static SceneObject? FindBelow(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i)!;
            if (child.Name == name)
                return child;
            var found = FindBelow(child, name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Forgets the generator, the table and the fetched functions (tests, rebuilt clients).</summary>
    internal static void Reset()
    {
        m_MtRandom = null;
        m_ULuaTable = null;
        m_MethodVoid = null;
        m_Method = null;
    }
}
