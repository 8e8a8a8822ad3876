using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Vantor.Generators;

/// <summary>
/// Writes the adapter table of UDelegateBridge from the callable delegate types: one adapter per distinct
/// signature, one row per delegate type in list order, matched by type identity only.
/// </summary>
internal sealed class UDelegateAdapterEmitter
{
    sealed class Adapter
    {
        public string mName = "";
        public IParameterSymbol[] mParams = Array.Empty<IParameterSymbol>();
        public string mKey = "";
        public ITypeSymbol? mReturn;
    }

    readonly UGenContext mCtx;
    readonly List<(INamedTypeSymbol type, Adapter adapter)> mRows = new();
    readonly List<Adapter> mAdapters = new();

    public UDelegateAdapterEmitter(UGenContext ctx) => mCtx = ctx;

    /// <summary>Adds the row of one delegate type; false (with a diagnostic) when Lua cannot serve its signature.</summary>
    public bool Add(INamedTypeSymbol type, string? adapterName)
    {
        var invoke = type.DelegateInvokeMethod;
        if (invoke == null || type.IsUnboundGenericType)
            return false;
        // a returned value and out parameters come back as the Lua function's results, in that order
        string? why = invoke.ReturnsByRef || invoke.ReturnsByRefReadonly ? "it returns by reference"
            : invoke.Parameters.Any(p => p.RefKind is not (RefKind.None or RefKind.Out)) ? "it has a ref parameter"
            : !invoke.ReturnsVoid && mCtx.Unsupported(invoke.ReturnType) is string r ? r
            : invoke.Parameters.Select(p => mCtx.Unsupported(p.Type)).FirstOrDefault(w => w != null);
        if (why != null)
        {
            mCtx.Report(ULuaBindingGenerator.kUnservedDelegate, type, UGenContext.Printed(type), why);
            return false;
        }
        if (mRows.Any(r => SymbolEqualityComparer.Default.Equals(r.type, type)))
            return true;

        var ps = invoke.Parameters.ToArray();
        string key = (invoke.ReturnsVoid ? "" : UGenContext.Cs(invoke.ReturnType) + "<-")
            + string.Join(",", ps.Select(p => (p.RefKind == RefKind.Out ? "out " : "") + UGenContext.Cs(p.Type)));
        string name = "Delegate_" + (adapterName ?? DefaultName(ps));
        var adapter = mAdapters.FirstOrDefault(a => a.mKey == key && a.mName == name);
        if (adapter == null)
        {
            // adapters of one name are overloads: their parameter types must differ
            string types = string.Join(",", ps.Select(p => UGenContext.Cs(p.Type)));
            if (mAdapters.Any(a => a.mName == name && string.Join(",", a.mParams.Select(p => UGenContext.Cs(p.Type))) == types))
            {
                mCtx.Report(ULuaBindingGenerator.kUnservedDelegate, type, UGenContext.Printed(type), "its adapter name " + name + " is taken by another signature; name one with \"= Delegate_Name\"");
                return false;
            }
            adapter = new Adapter { mName = name, mParams = ps, mKey = key, mReturn = invoke.ReturnsVoid ? null : invoke.ReturnType };
            mAdapters.Add(adapter);
        }
        mRows.Add((type, adapter));
        return true;
    }

    // Primitives and packed values are pushed by value; everything else goes through the translator.
    bool IsObject(ITypeSymbol t)
        => !IsInteger(t) && !mCtx.IsPacked(t) && t.SpecialType is not (SpecialType.System_String or SpecialType.System_Boolean
            or SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_Int64 or SpecialType.System_UInt64);

    static bool IsInteger(ITypeSymbol t) => t.SpecialType is SpecialType.System_SByte or SpecialType.System_Byte
        or SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_Int32 or SpecialType.System_UInt32
        or SpecialType.System_Char;

    string KindName(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_String: return "String";
            case SpecialType.System_UInt32: return "UInteger";
            case SpecialType.System_Int32: return "Integer";
            case SpecialType.System_Single: return "Single";
            case SpecialType.System_Double: return "Number";
            case SpecialType.System_Boolean: return "Boolean";
            case SpecialType.System_Object: return "Object";
        }
        switch (UGenContext.Printed(t))
        {
            case "System.Numerics.Vector2": return "Float2";
            case "System.Numerics.Vector3": return "Float3";
            case "System.Numerics.Vector4": return "Float4";
            case "Vantor.Engine.Core.EngineObject": return "Object";
            case "Vantor.UObjectBase": return "Entity";
        }
        return t.Name;
    }

    /// <summary>
    /// "Null" without arguments; the kind of the last object argument when there is one (the leading values only
    /// say which event it is); else the distinct argument kinds in order ("Integer" for (int, int)).
    /// </summary>
    string DefaultName(IParameterSymbol[] ps)
    {
        if (ps.Length == 0)
            return "Null";
        var obj = ps.LastOrDefault(p => IsObject(p.Type));
        if (obj != null)
            return KindName(obj.Type);
        var kinds = new List<string>();
        foreach (var p in ps)
        {
            string k = KindName(p.Type);
            if (!kinds.Contains(k))
                kinds.Add(k);
        }
        return string.Concat(kinds);
    }

    string PushOf(ITypeSymbol t, string arg, bool withObject)
    {
        if (IsInteger(t))   // beside an object an integer travels as a float number, as the callers' scripts expect
            return withObject ? $"lua_pushnumber(L, {arg});" : $"lua_pushint64(L, {arg});";
        switch (t.SpecialType)
        {
            case SpecialType.System_String: return $"lua_pushstring(L, {arg});";
            case SpecialType.System_Boolean: return $"lua_pushboolean(L, {arg});";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                return $"lua_pushnumber(L, {arg});";
            case SpecialType.System_Int64: return $"lua_pushint64(L, {arg});";
            case SpecialType.System_UInt64: return $"lua_pushuint64(L, {arg});";
        }
        return mCtx.IsPacked(t) ? $"parser.Push(L, {arg});" : $"parser.PushAny(L, {arg});";
    }

    public string Emit()
    {
        var sb = new StringBuilder();
        sb.Append("// <auto-generated/>\n#nullable enable\nusing static Vantor.Scripting.ULuaAPI;\n\nnamespace Vantor.Scripting;\n\n");
        sb.Append("public partial class UDelegateBridge\n{\n");
        foreach (var a in mAdapters)
            EmitAdapter(sb, a);

        sb.Append("    /// <summary>The delegate types Lua functions can stand in for, in the order they are matched.</summary>\n");
        sb.Append("    internal static readonly global::System.Type[] kDelegateTypes =\n    {\n");
        foreach (var (type, _) in mRows)
            sb.Append("        typeof(").Append(UGenContext.Cs(type)).Append("),\n");
        sb.Append("    };\n\n");

        sb.Append("    /// <summary>The adapter of a supported delegate type bound to this bridge; null for any other type.</summary>\n");
        sb.Append("    global::System.Delegate? CreateAdapter(global::System.Type type)\n    {\n");
        foreach (var (type, adapter) in mRows)
        {
            string cs = UGenContext.Cs(type);
            sb.Append("        if (type == typeof(").Append(cs).Append("))\n");
            sb.Append("            return new ").Append(cs).Append('(').Append(adapter.mName).Append(");\n");
        }
        sb.Append("        return null;\n    }\n}\n");
        return sb.ToString();
    }

    void EmitAdapter(StringBuilder sb, Adapter a)
    {
        var ps = a.mParams;
        var ins = ps.Where(p => p.RefKind != RefKind.Out).ToArray();
        var outs = ps.Where(p => p.RefKind == RefKind.Out).ToArray();
        bool results = a.mReturn != null || outs.Length > 0;
        bool withObject = ins.Any(p => IsObject(p.Type));
        bool needsParser = results || ins.Any(p => IsObject(p.Type) || mCtx.IsPacked(p.Type));
        string ret = a.mReturn == null ? "void" : UGenContext.Cs(a.mReturn);
        string fail = a.mReturn == null ? "return;" : "return default!;";
        sb.Append("    public ").Append(ret).Append(' ').Append(a.mName).Append('(')
          .Append(string.Join(", ", ps.Select((p, i) => (p.RefKind == RefKind.Out ? "out " : "") + UGenContext.Cs(p.Type) + " p" + i))).Append(")\n    {\n");
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].RefKind == RefKind.Out)
                sb.Append("        p").Append(i).Append(" = default!;\n");
        sb.Append("        int errFunc = BeginCall(out global::System.IntPtr L);\n");
        sb.Append("        if (errFunc == 0)\n            ").Append(fail).Append('\n');
        if (needsParser)
            sb.Append("        var parser = ParserOf(L);\n");
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].RefKind != RefKind.Out)
                sb.Append("        ").Append(PushOf(ps[i].Type, "p" + i, withObject)).Append('\n');
        if (!results)
        {
            sb.Append("        EndCall(L, errFunc, ").Append(ins.Length).Append(");\n    }\n\n");
            return;
        }
        // the return value first, then each out parameter, read by their declared types
        int nres = (a.mReturn != null ? 1 : 0) + outs.Length;
        sb.Append("        if (!CallForResults(L, errFunc, ").Append(ins.Length).Append(", ").Append(nres).Append("))\n            ").Append(fail).Append('\n');
        sb.Append("        try\n        {\n");
        int at = 1;
        if (a.mReturn != null)
            sb.Append("            parser.Get(L, errFunc + ").Append(at++).Append(", out ").Append(ret).Append(" gen_ret);\n");
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].RefKind == RefKind.Out)
                sb.Append("            parser.Get(L, errFunc + ").Append(at++).Append(", out p").Append(i).Append(");\n");
        if (a.mReturn != null)
            sb.Append("            return gen_ret;\n");
        sb.Append("        }\n        finally\n        {\n            lua_settop(L, errFunc - 1);\n        }\n    }\n\n");
    }
}
