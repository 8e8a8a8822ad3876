/*
 * Installs the static log output and script reader before creating the Lua environment, so that
 * whatever runs during its construction already uses them; Dispose closes the environment and
 * clears the log output.
 */
using Vantor.Scripting;

namespace Vantor.Tests.Script;

/// <summary>A Lua environment reading scripts from the test fixtures, collecting log lines; disposed after the test.</summary>
sealed class LuaTestEnv : IDisposable
{
    public static readonly string kFixtures = Path.Combine(AppContext.BaseDirectory, "script", "fixtures");

    public readonly ULuaEnv Env;
    public readonly List<string> Log = new();
    public readonly List<string> Errors = new();

    public LuaTestEnv(string? folder = null)
    {
        ULogger.mOutput = (_, msg) => { lock (Log) Log.Add(msg); };
        string root = folder ?? kFixtures;
        ULuaEnv.ScriptReader = name =>
        {
            string p = Path.Combine(root, name);
            // Null means there is no such file, which lets a module search go on.
            return File.Exists(p) ? File.ReadAllBytes(p) : null;
        };
        Env = new ULuaEnv(true);
        Env.ErrorCallback = Errors.Add;
    }

    public IntPtr L => Env.L;

    public UObjectParser Parser => Env.Parser!;

    /// <summary>
    /// Gives the first result only; null stands for nil as well as for no results.
    /// </summary>
    public object? Eval(string chunk) => Env.DoString("return " + chunk)?[0];

    public void Dispose()
    {
        // A test may have closed Env itself.
        if (!Env.IsDisposed)
            Env.Dispose();
        ULogger.mOutput = null;
    }
}
