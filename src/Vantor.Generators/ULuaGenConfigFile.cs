using System;
using System.Collections.Generic;

namespace Vantor.Generators;

/// <summary>The sections of "LuaGenConfig.txt": export list, callable delegate types and excluded members.</summary>
internal sealed class ULuaGenConfigFile
{
    public readonly List<string> mLuaCallHost = new();
    public readonly List<string> mHostCallLua = new();
    public readonly List<string> mBlackList = new();

    public static ULuaGenConfigFile Parse(string text)
    {
        var cfg = new ULuaGenConfigFile();
        List<string>? section = null;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line.Substring(0, hash).Trim();
            if (line.Length == 0)
                continue;
            if (line.StartsWith("[", StringComparison.Ordinal) && line.EndsWith("]", StringComparison.Ordinal))
            {
                section = line switch
                {
                    "[LuaCallHost]" => cfg.mLuaCallHost,
                    "[HostCallLua]" => cfg.mHostCallLua,
                    "[BlackList]" => cfg.mBlackList,
                    _ => null,
                };
                continue;
            }
            section?.Add(line);
        }
        return cfg;
    }

    /// <summary>Splits a callable line "type" or "type = AdapterName" (an adapter name other than the derived one).</summary>
    public static void SplitAdapterName(string line, out string type, out string? adapter)
    {
        int eq = line.LastIndexOf('=');
        if (eq < 0)
        {
            type = line;
            adapter = null;
            return;
        }
        type = line.Substring(0, eq).Trim();
        adapter = line.Substring(eq + 1).Trim();
        if (adapter.StartsWith("Delegate_", StringComparison.Ordinal))
            adapter = adapter.Substring("Delegate_".Length);
        if (adapter.Length == 0)
            adapter = null;
    }

    /// <summary>Splits "A.B<C, D<E>>" into the generic definition's name and its argument names.</summary>
    public static bool SplitGeneric(string name, out string definition, out List<string> args)
    {
        args = new List<string>();
        int lt = name.IndexOf('<');
        if (lt < 0 || !name.EndsWith(">", StringComparison.Ordinal))
        {
            definition = name;
            return false;
        }
        definition = name.Substring(0, lt).Trim();
        string inner = name.Substring(lt + 1, name.Length - lt - 2);
        int depth = 0, start = 0;
        for (int i = 0; i < inner.Length; i++)
        {
            char c = inner[i];
            if (c == '<')
                depth++;
            else if (c == '>')
                depth--;
            else if (c == ',' && depth == 0)
            {
                args.Add(inner.Substring(start, i - start).Trim());
                start = i + 1;
            }
        }
        args.Add(inner.Substring(start).Trim());
        return true;
    }
}
