using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Vantor.Generators;

/// <summary>Writes the wrapper class of one exported type: member functions and the register function.</summary>
internal sealed partial class UWrapperEmitter
{
    sealed class Sig
    {
        public IMethodSymbol mMethod = null!;
        public int mArgs;           // parameters supplied (optional trailing ones may be left out)
        public bool mExtension;
        public INamedTypeSymbol? mVia;  // an inherited form: called through its base type, so C# picks that very method
    }

    sealed class Group
    {
        public string mName = "";
        public bool mStatic;
        public readonly List<Sig> mSigs = new();
        public string Func => "m_" + mName + (mStatic ? "_st" : "");
    }

    sealed class Accessor
    {
        public ISymbol mSymbol = null!;
        public string mName = "";
        public ITypeSymbol mType = null!;
        public bool mStatic;
        public bool mGet, mSet;
    }

    static readonly Dictionary<string, (string meta, string func, string sign)> kOps = new()
    {
        ["op_Addition"] = ("__add", "__AddMeta", "+"),
        ["op_Subtraction"] = ("__sub", "__SubMeta", "-"),
        ["op_Multiply"] = ("__mul", "__MulMeta", "*"),
        ["op_Division"] = ("__div", "__DivMeta", "/"),
        ["op_UnaryNegation"] = ("__unm", "__UnmMeta", "-"),
        ["op_Equality"] = ("__eq", "__EqMeta", "=="),
    };

    readonly UGenContext mCtx;
    readonly INamedTypeSymbol mType;
    readonly string mWrap;
    readonly string mCs;
    readonly string mPrinted;
    readonly StringBuilder mSb = new();

    readonly List<Group> mGroups = new();
    readonly List<Accessor> mAccessors = new();
    readonly List<(string name, string expr)> mClassValues = new();
    readonly List<IPropertySymbol> mIndexers = new();
    readonly Dictionary<string, List<IMethodSymbol>> mOps = new();
    readonly List<Sig> mCtors = new();
    readonly List<IEventSymbol> mEvents = new();
    bool mHasCreator;

    public UWrapperEmitter(UGenContext ctx, INamedTypeSymbol type, string wrap)
    {
        mCtx = ctx;
        mType = type;
        mWrap = wrap;
        mCs = UGenContext.Cs(type);
        mPrinted = UGenContext.Printed(type);
    }

    bool Skip(ISymbol m, out string? why)
    {
        why = null;
        if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared && m is IFieldSymbol)
            return true;
        if (mCtx.IsBlackListed(mType, m) || UGenContext.IsBlocked(m))
            return true;
        if (m.IsStatic && m.IsAbstract)
            return true;
        return false;
    }

    string? SignatureProblem(IMethodSymbol m)
    {
        if (m.ReturnsByRef || m.ReturnsByRefReadonly)
            return "returns by reference";
        if (!m.ReturnsVoid && mCtx.Unsupported(m.ReturnType) is string r)
            return r;
        foreach (var p in m.Parameters)
        {
            if (mCtx.Unsupported(p.Type) is string why)
                return why;
            if (p.IsParams && p.Type is not IArrayTypeSymbol)
                return "non-array params collection";
        }
        return null;
    }

    void Collect()
    {
        var groups = new Dictionary<(string, bool), Group>();
        Group GroupOf(string name, bool isStatic)
        {
            if (!groups.TryGetValue((name, isStatic), out var g))
            {
                g = new Group { mName = name, mStatic = isStatic };
                groups[(name, isStatic)] = g;
                mGroups.Add(g);
            }
            return g;
        }

        foreach (var member in mType.GetMembers())
        {
            if (Skip(member, out _))
                continue;
            switch (member)
            {
                case IMethodSymbol m when m.MethodKind == MethodKind.Constructor && !m.IsStatic:
                    if (mType.IsAbstract || mType.TypeKind is not (TypeKind.Class or TypeKind.Struct))
                        break;
                    if (SignatureProblem(m) is string ctorWhy)
                    {
                        mCtx.Report(ULuaBindingGenerator.kSkipped, m, mPrinted, ".ctor", ctorWhy);
                        break;
                    }
                    AddSigs(mCtors, m, false);
                    break;
                case IMethodSymbol m when m.MethodKind == MethodKind.Ordinary && m.CanBeReferencedByName:
                    if (m.IsGenericMethod || m.IsExtensionMethod)
                        break;
                    if (SignatureProblem(m) is string why)
                    {
                        mCtx.Report(ULuaBindingGenerator.kSkipped, m, mPrinted, m.Name, why);
                        break;
                    }
                    AddSigs(GroupOf(m.Name, m.IsStatic).mSigs, m, false);
                    break;
                case IMethodSymbol m when m.MethodKind == MethodKind.UserDefinedOperator:
                    if (!kOps.ContainsKey(m.Name) || SignatureProblem(m) != null)
                        break;
                    if (!mOps.TryGetValue(m.Name, out var forms))
                        mOps[m.Name] = forms = new List<IMethodSymbol>();
                    forms.Add(m);
                    break;
                case IPropertySymbol p when p.IsIndexer:
                    if (p.Parameters.Length == 1 && !p.ReturnsByRef && !p.ReturnsByRefReadonly && mCtx.Unsupported(p.Type) == null
                        && mCtx.Unsupported(p.Parameters[0].Type) == null && !p.IsStatic)
                        mIndexers.Add(p);
                    break;
                case IPropertySymbol p:
                    if (p.ReturnsByRef || p.ReturnsByRefReadonly || mCtx.Unsupported(p.Type) is string pwhy)
                    {
                        mCtx.Report(ULuaBindingGenerator.kSkipped, p, mPrinted, p.Name, "unsupported property type");
                        break;
                    }
                    var acc = new Accessor
                    {
                        mSymbol = p,
                        mName = p.Name,
                        mType = p.Type,
                        mStatic = p.IsStatic,
                        mGet = p.GetMethod is { DeclaredAccessibility: Accessibility.Public },
                        mSet = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && !(mType.IsReadOnly),
                    };
                    if (acc.mGet || acc.mSet)
                        mAccessors.Add(acc);
                    break;
                case IEventSymbol ev:
                    // reached as a member of the event's name: (op "+" or "-", handler)
                    if (mCtx.Unsupported(ev.Type) == null && ev.AddMethod is { DeclaredAccessibility: Accessibility.Public })
                        mEvents.Add(ev);
                    break;
                case IFieldSymbol f:
                    if (mCtx.Unsupported(f.Type) != null || f.IsFixedSizeBuffer)
                        break;
                    if (mType.TypeKind == TypeKind.Enum)
                    {
                        if (f.IsConst)
                            mClassValues.Add((f.Name, mCs + ".@" + f.Name));
                        break;
                    }
                    if (f.IsConst || f.IsStatic && f.IsReadOnly)
                    {
                        mClassValues.Add((f.Name, mCs + ".@" + f.Name));
                        break;
                    }
                    mAccessors.Add(new Accessor { mSymbol = f, mName = f.Name, mType = f.Type, mStatic = f.IsStatic, mGet = true, mSet = !f.IsReadOnly && !mType.IsReadOnly });
                    break;
            }
        }
        MergeInherited();
        if (mCtx.mExtensions.TryGetValue(mType, out var exts))
            foreach (var m in exts)
                if (SignatureProblem(m) == null && !UGenContext.IsBlocked(m))
                    AddSigs(GroupOf(m.Name, false).mSigs, m, true);

        mHasCreator = mType.TypeKind != TypeKind.Enum;
    }

    /// <summary>
    /// A name the type declares hides the base registration's member of that name from Lua, so the group also takes
    /// the inherited forms it does not override: its own forms first, then each base's, nearest base first.
    /// </summary>
    void MergeInherited()
    {
        foreach (var g in mGroups)
        {
            var taken = new HashSet<string>(g.mSigs.Select(s => SignatureKey(s.mMethod)));
            for (var b = mType.BaseType; b != null; b = b.BaseType)
                foreach (var m in b.GetMembers(g.mName).OfType<IMethodSymbol>())
                {
                    if (!IsInheritable(b, m, g.mStatic))
                        continue;
                    if (taken.Add(SignatureKey(m)))
                        AddSigs(g.mSigs, m, false, b);
                }
        }
    }

    /// <summary>A base type's method that Lua could reach through the base registration.</summary>
    bool IsInheritable(INamedTypeSymbol b, IMethodSymbol m, bool isStatic)
        => m.MethodKind == MethodKind.Ordinary && m.CanBeReferencedByName && m.IsStatic == isStatic
           && m.DeclaredAccessibility == Accessibility.Public && !m.IsGenericMethod && !m.IsExtensionMethod
           && !mCtx.IsBlackListed(b, m) && !mCtx.IsBlackListed(mType, m) && !UGenContext.IsBlocked(m) && SignatureProblem(m) == null;

    /// <summary>Parameter types and passing modes: two methods with one key are one form (an override or a hiding).</summary>
    static string SignatureKey(IMethodSymbol m)
        => string.Join(",", m.Parameters.Select(p => p.RefKind + " " + UGenContext.Cs(p.Type)));

    /// <summary>One signature per number of arguments supplied: optional trailing parameters give more, fewest first.</summary>
    static void AddSigs(List<Sig> list, IMethodSymbol m, bool extension, INamedTypeSymbol? via = null)
    {
        var ps = m.Parameters;
        int first = ps.Length;
        if (!ps.Any(p => p.IsParams))
            while (first > 0 && ps[first - 1].IsOptional)
                first--;
        for (int n = first; n <= ps.Length; n++)
            list.Add(new Sig { mMethod = m, mArgs = n, mExtension = extension, mVia = via });
    }

    public string Emit()
    {
        Collect();
        mSb.Append("// <auto-generated/>\n#nullable disable\n#pragma warning disable CS0618, CS0612, CS0169, CS0219, CS8500, CS8669\n\n");
        mSb.Append("using System;\n\nnamespace Vantor.Scripting;\n\n");
        mSb.Append("/// <summary>Lua wrapper of ").Append(Escape(mPrinted)).Append(".</summary>\n");
        mSb.Append("public static class ").Append(mWrap).Append("\n{\n");
        EmitRegister();
        if (mHasCreator)
            EmitCreator();
        foreach (var g in mGroups)
            EmitGroup(g);
        foreach (var a in mAccessors)
            EmitAccessor(a);
        foreach (var ev in mEvents)
            EmitEvent(ev);
        EmitIndexers();
        foreach (var op in mOps)
            EmitOperator(op.Key, op.Value);
        if (mType.TypeKind == TypeKind.Enum)
            EmitCastFrom();
        mSb.Append("}\n");
        CheckInherited();
        return mSb.ToString();
    }

    static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    static string Lit(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// The call shape of a method group, ", nargs, nresults" for RegisterFunc, when Lua always calls it with the same
    /// arguments: one signature without optional or params parameters. Empty otherwise (the general wrapper).
    /// </summary>
    string ShapeOf(Group g)
    {
        if (g.mSigs.Count != 1)
            return "";
        var sig = g.mSigs[0];
        if (sig.mArgs != sig.mMethod.Parameters.Length || sig.mMethod.Parameters.Any(p => p.IsParams))
            return "";
        int results = (sig.mMethod.ReturnsVoid ? 0 : 1) + sig.mMethod.Parameters.Count(p => p.RefKind is RefKind.Out or RefKind.Ref);
        return ", " + LuaCount(sig) + ", " + results;
    }

    void EmitRegister()
    {
        var inst = mGroups.Where(g => !g.mStatic).ToList();
        var stat = mGroups.Where(g => g.mStatic).ToList();
        var instEvents = mEvents.Where(e => !e.IsStatic).ToList();
        var statEvents = mEvents.Where(e => e.IsStatic).ToList();
        var getters = mAccessors.Where(a => !a.mStatic && a.mGet).ToList();
        var setters = mAccessors.Where(a => !a.mStatic && a.mSet).ToList();
        var sgetters = mAccessors.Where(a => a.mStatic && a.mGet).ToList();
        var ssetters = mAccessors.Where(a => a.mStatic && a.mSet).ToList();
        bool isEnum = mType.TypeKind == TypeKind.Enum;
        int classFields = stat.Count + statEvents.Count + mClassValues.Count + 1 + (isEnum ? 1 : 0);
        bool hasIndexer = mIndexers.Any(p => p.GetMethod is { DeclaredAccessibility: Accessibility.Public });
        bool hasNewIndexer = mIndexers.Any(p => p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false }) && !mType.IsReadOnly;

        var sb = mSb;
        sb.Append("    public static void __Register(IntPtr L)\n    {\n");
        sb.Append("        UObjectParser translator = UObjectParserPool.Instance.Find(L);\n");
        sb.Append("        Type type = typeof(").Append(mCs).Append(");\n");
        sb.Append($"        Utils.BeginObjectRegister(type, L, translator, {mOps.Count}, {inst.Count + instEvents.Count}, {getters.Count}, {setters.Count}, -1);\n");
        foreach (var op in mOps.Keys)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kIDX_OBJ_META, \"{kOps[op].meta}\", {kOps[op].func}, 2, 1);\n");
        foreach (var g in inst)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kIDX_METHOD, {Lit(g.mName)}, {g.Func}{ShapeOf(g)});\n");
        foreach (var e in instEvents)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kIDX_METHOD, {Lit(e.Name)}, e_{e.Name}, 3, 0);\n");
        foreach (var a in getters)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kIDX_GETTER, {Lit(a.mName)}, p_get_{a.mName}, 1, 1);\n");
        foreach (var a in setters)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kIDX_SETTER, {Lit(a.mName)}, p_set_{a.mName}, 2, 0);\n");
        sb.Append($"        Utils.EndObjectRegister(type, L, translator, {(hasIndexer ? "__CSIndex" : "null")}, {(hasNewIndexer ? "__NewIndex" : "null")}, null, null, null);\n");
        sb.Append($"        Utils.BeginClassRegister(type, L, {(mHasCreator ? "__CreateInstance" : "null")}, {classFields}, {sgetters.Count}, {ssetters.Count});\n");
        foreach (var g in stat)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kCLS_IDX, {Lit(g.mName)}, {g.Func}{ShapeOf(g)});\n");
        foreach (var e in statEvents)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kCLS_IDX, {Lit(e.Name)}, e_{e.Name}_st, 2, 0);\n");
        foreach (var (name, expr) in mClassValues)
            sb.Append($"        Utils.RegisterObject(L, translator, Utils.kCLS_IDX, {Lit(name)}, {expr});\n");
        sb.Append("        Utils.RegisterObject(L, translator, Utils.kCLS_IDX, \"UnderlyingSystemType\", type);\n");
        if (isEnum)
            sb.Append("        Utils.RegisterFunc(L, Utils.kCLS_IDX, \"__CastFrom\", __CastFrom, 1, 1);\n");
        foreach (var a in sgetters)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kCLS_GETTER_IDX, {Lit(a.mName)}, p_get_{a.mName}, 0, 1);\n");
        foreach (var a in ssetters)
            sb.Append($"        Utils.RegisterFunc(L, Utils.kCLS_SETTER_IDX, {Lit(a.mName)}, p_set_{a.mName}, 1, 0);\n");
        sb.Append("        Utils.EndClassRegister(type, L, translator);\n    }\n\n");
    }

    const string kFindTranslator = "        UObjectParser translator = UObjectParserPool.Instance.Find(L);\n";
    int mFindAt;

    void Open(string name)
    {
        mSb.Append("    [UNativeCallback]\n    public static int ").Append(name).Append("(IntPtr L)\n    {\n");
        mFindAt = mSb.Length;
        mSb.Append(kFindTranslator).Append("        try\n        {\n");
    }

    void Close()
    {
        // a body that never uses the translator does not look it up
        int bodyAt = mFindAt + kFindTranslator.Length;
        if (mSb.ToString(bodyAt, mSb.Length - bodyAt).IndexOf("translator.", StringComparison.Ordinal) < 0)
            mSb.Remove(mFindAt, kFindTranslator.Length);
        mSb.Append("        }\n        catch (ULuaArgumentException gen_ae)\n        {\n");
        mSb.Append("            return ULuaAPI.luaL_error(L, gen_ae.Message);\n");
        mSb.Append("        }\n        catch (Exception gen_e)\n        {\n");
        mSb.Append("            return ULuaAPI.luaL_error(L, ULuaAPI.kNativeExceptionPrefix + gen_e);\n        }\n    }\n\n");
    }

    string Target()
    {
        if (mType.IsValueType)
            return $"translator.Get(L, 1, out {mCs} gen_obj);";
        // no object (nil, a plain value, or one the bridge dropped) is a conversion failure, not a null dereference
        return $"{mCs} gen_obj = ({mCs})translator.FastGetCSObj(L, 1) ?? throw UObjectParser.NoTarget(L, typeof({mCs}));";
    }

    string WriteBack(string indent) => mType.IsValueType
        ? $"{indent}if (ULuaAPI.lua_type(L, 1) == ELuaTypes.LUA_TUSERDATA)\n{indent}    translator.Update(L, 1, gen_obj);\n"
        : "";
}
