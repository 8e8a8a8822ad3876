/*
 * Writes the C# text of a type's Lua-callable functions: method groups, the constructor, property
 * and field accessors, events, indexers, operators and the enum cast. Each function is appended to
 * the shared mSb between Open and Close, and its name must match the one EmitRegister has already
 * written. For methods and constructors, EmitSigs lets Condition build an argument test per
 * signature, and EmitCall then writes the reads, the call, the pushes and the result count.
 * EmitSigs also records shadowed signatures, which CheckInherited reads, so that check has to run
 * after the groups are emitted.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Vantor.Generators;

internal sealed partial class UWrapperEmitter
{
    /// <summary>
    /// Holds "name|type" keys already reported by NoteDelegate. A method with optional parameters
    /// is emitted once per argument count, so without this set the same delegate parameter would be
    /// reported repeatedly. Overloads sharing a name and a delegate type also share one report.
    /// </summary>
    readonly HashSet<string> mNoted = new();
    /// <summary>
    /// Signatures whose Condition key repeats that of an earlier one in the same dispatch. Sig has
    /// no equality of its own, so membership is by instance: one argument count of a method can be
    /// shadowed while its other counts are not.
    /// </summary>
    readonly HashSet<Sig> mShadowed = new();

    /// <summary>Inherited forms this wrapper leaves out of Lua's reach, one text each (VGEN008).</summary>
    public readonly List<string> mUnreachableInherited = new();

    /// <summary>
    /// Every form a base type offers under a name of one of the groups must be reachable through the group: the
    /// group's own name hides the base registration's. Each form is overridden (or hidden by a form of the same
    /// parameters) by one the group holds, or held by the group itself and not shadowed by an earlier form.
    /// </summary>
    void CheckInherited()
    {
        foreach (var g in mGroups)
            for (var b = mType.BaseType; b != null; b = b.BaseType)
                foreach (var m in b.GetMembers(g.mName).OfType<IMethodSymbol>())
                {
                    // The same filter MergeInherited uses, so a form rejected there, such as a
                    // generic or blacklisted one, is not reported here as missing.
                    if (!IsInheritable(b, m, g.mStatic))
                        continue;
                    // A method with optional parameters has several Sig entries, one per argument
                    // count, so this can hold more than one.
                    var held = g.mSigs.Where(s => SymbolEqualityComparer.Default.Equals(s.mMethod, m)).ToList();
                    bool replaced = held.Count == 0 && g.mSigs.Any(s => Overrides(s.mMethod, m) || SameParameters(s.mMethod, m));
                    // One shadowed argument count is enough to report the form, even if its other
                    // counts can still be called. With nothing held, Any is false, so a replaced
                    // form ends up with no reason and is passed over.
                    string? why = held.Count == 0 && !replaced ? "it is not in the group"
                        : held.Any(mShadowed.Contains) ? "an earlier signature takes the same Lua arguments" : null;
                    if (why == null)
                        continue;
                    string form = mPrinted + "." + m.Name + "(" + string.Join(", ", m.Parameters.Select(p => p.Type.ToDisplayString())) + ")";
                    mUnreachableInherited.Add(form + " from " + UGenContext.Printed(b) + ": " + why);
                    mCtx.Report(ULuaBindingGenerator.kHiddenInherited, mType, form, UGenContext.Printed(b), why);
                }
    }

    static bool Overrides(IMethodSymbol m, IMethodSymbol baseMethod)
    {
        // Walks the whole override chain, since the group's method may override an override of
        // baseMethod. Original definitions are compared so that a method of a generic base matches
        // whatever type arguments the base was constructed with.
        for (var o = m.OverriddenMethod; o != null; o = o.OverriddenMethod)
            if (SymbolEqualityComparer.Default.Equals(o.OriginalDefinition, baseMethod.OriginalDefinition))
                return true;
        return false;
    }

    /// <summary>
    /// Return types are not compared, as C# hiding does not depend on them. The length test is
    /// needed because Zip stops at the shorter list and would otherwise accept F(int) against
    /// F(int, string).
    /// </summary>
    static bool SameParameters(IMethodSymbol a, IMethodSymbol b)
        => a.Parameters.Length == b.Parameters.Length && a.Parameters.Zip(b.Parameters, (x, y) => x.RefKind == y.RefKind
               && SymbolEqualityComparer.Default.Equals(x.Type, y.Type)).All(same => same);

    void NoteDelegate(ISymbol member, string name, ITypeSymbol t)
    {
        // Only delegates the context cannot call are reported. This is a diagnostic alone: the
        // member is still emitted.
        if (!UGenContext.IsDelegate(t) || mCtx.IsCallableDelegate(t))
            return;
        if (mNoted.Add(name + "|" + UGenContext.Printed(t)))
            mCtx.Report(ULuaBindingGenerator.kUncallableDelegate, member, mPrinted, name, UGenContext.Printed(t));
    }

    /// <summary>
    /// A member built outside this assembly (the run time, the engine) whose declaration allows no null gets no nil
    /// from Lua: that is an argument error, where the member itself would fail on a null reference. The game's own
    /// members read nil as null, as their callers expect, and handle it themselves.
    /// </summary>
    static bool RefusesNull(ISymbol member, ITypeSymbol t)
        => !member.Locations.Any(l => l.IsInSource) && t.IsReferenceType && t.NullableAnnotation == NullableAnnotation.NotAnnotated;

    static bool IsCtor(Sig s) => s.mMethod.MethodKind == MethodKind.Constructor;

    /// <summary>
    /// An extension method is left out because its receiver is an ordinary first parameter. It is
    /// read from slot 1 like any argument, which is the slot an instance target takes, so both
    /// kinds can share a group.
    /// </summary>
    bool IsInstance(Sig s) => !s.mMethod.IsStatic && !IsCtor(s) && !s.mExtension;

    /// <summary>
    /// Parameters past mArgs are optional ones left out of the generated call, where the C#
    /// compiler fills in their defaults.
    /// </summary>
    IEnumerable<IParameterSymbol> Supplied(Sig s) => s.mMethod.Parameters.Take(s.mArgs);

    /// <summary>
    /// Lua slots one call takes; ShapeOf registers the same number. An instance bool TryGet(string
    /// k, out int v) gives 2: the target and k. Out parameters take no slot, while ref parameters
    /// do.
    /// </summary>
    int LuaCount(Sig s) => (IsInstance(s) || IsCtor(s) ? 1 : 0) + Supplied(s).Count(p => p.RefKind != RefKind.Out);

    /// <summary>The test of one signature: argument count (target included) and the type test of each argument.</summary>
    string Condition(Sig s, out string key)
    {
        var parts = new List<string>();
        var keys = new List<string>();
        // Slot 1 belongs to the target, or is set aside in a constructor call, so arguments start
        // at 2 there and at 1 otherwise. EmitCall must number slots in the same way, or the test
        // and the read would look at different values.
        int pos = IsInstance(s) || IsCtor(s) ? 2 : 1;
        int count = LuaCount(s);
        bool hasParams = false;
        foreach (var p in Supplied(s))
        {
            if (p.RefKind == RefKind.Out)
                continue;
            // C# allows params only on the last parameter, so pos need not advance. Only the first
            // element is type-tested, and having no elements passes as well.
            if (p.IsParams && p.Type is IArrayTypeSymbol pa)
            {
                hasParams = true;
                string c = mCtx.Check(pa.ElementType, pos.ToString(), out string k);
                parts.Add($"(gen_top < {pos} || {c})");
                // The prefix keeps a params element apart from a plain argument of the same type
                // in the key.
                keys.Add("P" + k);
                continue;
            }
            parts.Add(mCtx.Check(p.Type, pos.ToString(), out string key1));
            keys.Add(key1);
            pos++;
        }
        // The count goes first so that && stops before the type tests when the number of arguments
        // is wrong. LuaCount counts the params array as one slot though it may be empty, hence the
        // minus one: instance Log(string s, params int[] v) has count 3 and accepts gen_top >= 2,
        // with v tested from slot 3.
        parts.Insert(0, hasParams ? $"gen_top >= {count - 1}" : $"gen_top == {count}");
        // For that Log the key starts with "+3:", then has the key of string and "P" plus the key
        // of int. EmitSigs treats a repeated key as a signature that cannot be reached.
        key = (hasParams ? "+" : "") + count + ":" + string.Join(",", keys);
        return string.Join(" && ", parts);
    }

    void EmitCall(Sig s, string indent, string memberName)
    {
        var sb = mSb;
        var m = s.mMethod;
        bool ctor = IsCtor(s);
        bool instance = IsInstance(s);
        if (instance)
            sb.Append(indent).Append(Target()).Append('\n');
        int pos = instance || ctor ? 2 : 1;
        var args = new List<string>();
        // Values to push after the call, with the Lua slot they came from, or -1 for an out
        // parameter, which has none.
        var outs = new List<(IParameterSymbol p, string var, int pos)>();
        // Variables are numbered by parameter and slots by pos, so the two drift apart after an
        // out parameter: for instance F(out int x, int y), x is a0 with no slot and y is a1 from
        // slot 2.
        int i = 0;
        foreach (var p in Supplied(s))
        {
            string v = "a" + i++;
            NoteDelegate(m, memberName, p.Type);
            if (p.RefKind == RefKind.Out)
            {
                sb.Append(indent).Append(UGenContext.Cs(p.Type)).Append(' ').Append(v).Append(" = default;\n");
                outs.Add((p, v, -1));
                args.Add("out " + v);
                continue;
            }
            sb.Append(indent).Append(mCtx.Read(p.Type, v, pos.ToString(), p.IsParams)).Append('\n');
            // The error names the Lua slot, not the parameter index. A params array is exempt from
            // the check.
            if (!p.IsParams && RefusesNull(m, p.Type))
                sb.Append(indent).Append($"if ({v} is null)\n").Append(indent)
                  .Append($"    throw ULuaAPI.NullArgument(L, {pos}, {Lit(p.Name)}, {Lit(p.Type.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString())});\n");
            if (p.RefKind == RefKind.Ref)
            {
                // A ref argument is both read from its slot and returned, because Lua cannot see
                // the changed local variable.
                outs.Add((p, v, pos));
                args.Add("ref " + v);
            }
            else if (p.RefKind is RefKind.In or RefKind.RefReadOnlyParameter)
            {
                args.Add("in " + v);
            }
            else
            {
                args.Add(v);
            }
            pos++;
        }
        string argList = string.Join(", ", args);
        // An extension method is called as a static of its containing type, so its receiver is
        // simply a0. The "@" lets a member be named like a C# keyword.
        string call = ctor ? $"new {mCs}({argList})"
            : s.mExtension ? $"{UGenContext.Cs(m.ContainingType)}.@{m.Name}({argList})"
            : instance && s.mVia != null ? $"(({UGenContext.Cs(s.mVia)})gen_obj).@{m.Name}({argList})"
            : instance ? $"gen_obj.@{m.Name}({argList})"
            : s.mVia != null ? $"{UGenContext.Cs(s.mVia)}.@{m.Name}({argList})"
            : $"{mCs}.@{m.Name}({argList})";
        // Must equal the number of values pushed, since the generated function returns it to Lua.
        // ShapeOf computes the same total for registration.
        int results = 0;
        if (ctor)
        {
            sb.Append(indent).Append(mCtx.Push(mType, call)).Append('\n');
            results = 1;
        }
        else if (m.ReturnsVoid)
        {
            sb.Append(indent).Append(call).Append(";\n");
        }
        else
        {
            sb.Append(indent).Append("var gen_ret = ").Append(call).Append(";\n");
            sb.Append(indent).Append(mCtx.Push(m.ReturnType, "gen_ret")).Append('\n');
            results = 1;
        }
        // The return value has been pushed first; out and ref values follow in parameter order.
        // TryGet(string k, out int v) therefore gives Lua two results, the bool and then v.
        foreach (var (p, v, at) in outs)
        {
            // A packed ref value passed as userdata is also updated in place, so the caller's own
            // object changes as well as the returned one. The slot test leaves out parameters
            // alone.
            if (at > 0 && mCtx.IsPacked(p.Type))
                sb.Append(indent).Append($"if (ULuaAPI.lua_type(L, {at}) == ELuaTypes.LUA_TUSERDATA)\n").Append(indent).Append($"    translator.Update(L, {at}, {v});\n");
            sb.Append(indent).Append(mCtx.Push(p.Type, v)).Append('\n');
            results++;
        }
        // gen_obj is a local copy when the type is a struct, so changes made by the call are lost
        // unless stored back. This has to come before the return statement.
        if (instance)
            sb.Append(WriteBack(indent));
        sb.Append(indent).Append("return ").Append(results).Append(";\n");
    }

    void EmitSigs(List<Sig> sigs, string name, string memberName, string error, bool valueDefault)
    {
        Open(name);
        // A lone signature is emitted without a count or type test, so wrong arguments are left to
        // the generated reads. A struct that also needs its default value cannot take this path,
        // as two cases must be told apart.
        if (sigs.Count == 1 && !valueDefault)
        {
            mSb.Append("            {\n");
            EmitCall(sigs[0], "                ", memberName);
            mSb.Append("            }\n");
            Close();
            return;
        }
        mSb.Append("            int gen_top = ULuaAPI.lua_gettop(L);\n");
        // Only slot 1 filled means a constructor call without arguments, which yields the struct's
        // default value.
        if (valueDefault)
            mSb.Append($"            if (gen_top == 1)\n            {{\n                {mCtx.Push(mType, "default(" + mCs + ")")}\n                return 1;\n            }}\n");
        var seen = new List<string>();
        foreach (var s in sigs)
        {
            string cond = Condition(s, out string key);
            // Happens, for instance, when F(int a) is followed by F(int a, int b = 0): the second
            // one's one-argument form has the same key as the first. Its branch is still written,
            // but the earlier branch returns first, so signature order decides which method runs.
            if (seen.Contains(key) && mShadowed.Add(s))
                mCtx.Report(ULuaBindingGenerator.kShadowed, s.mMethod, mPrinted, memberName,
                    string.Join(", ", Supplied(s).Select(p => p.Type.ToDisplayString())));
            seen.Add(key);
            // The braces give each branch its own scope, so a0, gen_obj and gen_ret can be
            // declared again in the next one.
            mSb.Append("            if (").Append(cond).Append(")\n            {\n");
            EmitCall(s, "                ", memberName);
            mSb.Append("            }\n");
        }
        mSb.Append("            return ULuaAPI.luaL_error(L, ").Append(Lit(error)).Append(");\n");
        Close();
    }

    void EmitGroup(Group g) => EmitSigs(g.mSigs, g.Func, g.mName, "invalid arguments to " + mPrinted + "." + g.mName + "!", false);

    void EmitCreator()
    {
        bool valueType = mType.IsValueType;
        // The function is still written, as EmitRegister names __CreateInstance for every type but
        // an enum. This covers abstract classes and interfaces, and classes whose public
        // constructors were skipped.
        if (mCtors.Count == 0 && !valueType)
        {
            Open("__CreateInstance");
            mSb.Append("            return ULuaAPI.luaL_error(L, ").Append(Lit(mPrinted + " does not have a constructor!")).Append(");\n");
            Close();
            return;
        }
        // A constructor whose parameters are all optional has an entry with mArgs 0 and already
        // serves the empty call, so no default branch is added.
        bool needDefault = valueType && !mCtors.Any(s => s.mArgs == 0);
        // A struct with no usable constructor gives its default value without looking at the
        // arguments.
        if (mCtors.Count == 0)
        {
            Open("__CreateInstance");
            mSb.Append("            ").Append(mCtx.Push(mType, "default(" + mCs + ")")).Append("\n            return 1;\n");
            Close();
            return;
        }
        EmitSigs(mCtors, "__CreateInstance", ".ctor", "invalid arguments to " + mPrinted + " constructor!", needDefault);
    }

    void EmitAccessor(Accessor a)
    {
        NoteDelegate(mType, a.mName, a.mType);
        if (a.mGet)
        {
            Open("p_get_" + a.mName);
            if (a.mStatic)
            {
                mSb.Append("            ").Append(mCtx.Push(a.mType, mCs + ".@" + a.mName)).Append('\n');
            }
            else
            {
                mSb.Append("            ").Append(Target()).Append('\n');
                mSb.Append("            ").Append(mCtx.Push(a.mType, "gen_obj.@" + a.mName)).Append('\n');
            }
            mSb.Append("            return 1;\n");
            Close();
        }
        if (a.mSet)
        {
            Open("p_set_" + a.mName);
            if (a.mStatic)
            {
                // A static setter has no target, so the value is in slot 1; an instance setter
                // reads it from slot 2.
                mSb.Append("            ").Append(mCtx.Read(a.mType, "gen_v", "1", false)).Append('\n');
                if (RefusesNull(a.mSymbol, a.mType))
                    mSb.Append("            if (gen_v is null)\n                throw ULuaAPI.NullArgument(L, 1, ").Append(Lit(a.mName)).Append(", ")
                       .Append(Lit(a.mType.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString())).Append(");\n");
                mSb.Append("            ").Append(mCs).Append(".@").Append(a.mName).Append(" = gen_v;\n");
            }
            else
            {
                mSb.Append("            ").Append(Target()).Append('\n');
                mSb.Append("            ").Append(mCtx.Read(a.mType, "gen_v", "2", false)).Append('\n');
                if (RefusesNull(a.mSymbol, a.mType))
                    mSb.Append("            if (gen_v is null)\n                throw ULuaAPI.NullArgument(L, 2, ").Append(Lit(a.mName)).Append(", ")
                       .Append(Lit(a.mType.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString())).Append(");\n");
                mSb.Append("            gen_obj.@").Append(a.mName).Append(" = gen_v;\n");
                // Without this, setting a member of a struct would change only the local copy.
                mSb.Append(WriteBack("            "));
            }
            mSb.Append("            return 0;\n");
            Close();
        }
    }

    /// <summary>An event: its handler added with "+" and removed with "-"; the same Lua function gives the same delegate, so removal finds it.</summary>
    void EmitEvent(IEventSymbol ev)
    {
        NoteDelegate(ev, ev.Name, ev.Type);
        bool isStatic = ev.IsStatic;
        Open("e_" + ev.Name + (isStatic ? "_st" : ""));
        // Static events take (op, handler) from slot 1 and instance events (target, op, handler),
        // matching the 2 and 3 arguments given at registration.
        int op = isStatic ? 1 : 2;
        string cs = UGenContext.Cs(ev.Type);
        string target = isStatic ? mCs : "gen_obj";
        if (!isStatic)
            mSb.Append("            ").Append(Target()).Append('\n');
        mSb.Append($"            string gen_op = ULuaAPI.lua_tostring(L, {op});\n");
        // The handler is converted before the operator is tested, so a failing conversion is
        // reported ahead of a bad operator.
        mSb.Append($"            {cs} gen_d = translator.GetDelegate<{cs}>(L, {op + 1});\n");
        mSb.Append("            if (gen_op == \"+\")\n").Append($"                {target}.@{ev.Name} += gen_d;\n");
        mSb.Append("            else if (gen_op == \"-\")\n").Append($"                {target}.@{ev.Name} -= gen_d;\n");
        mSb.Append("            else\n                return ULuaAPI.luaL_error(L, ").Append(Lit("invalid arguments to " + mPrinted + "." + ev.Name + "!")).Append(");\n");
        if (!isStatic)
            mSb.Append(WriteBack("            "));
        mSb.Append("            return 0;\n");
        Close();
    }

    void EmitIndexers()
    {
        // These filters must agree with hasIndexer and hasNewIndexer in EmitRegister, which decide
        // whether __CSIndex and __NewIndex are named there. Collect keeps only indexers with one
        // parameter, so Parameters[0] is the whole key.
        var getters = mIndexers.Where(p => p.GetMethod is { DeclaredAccessibility: Accessibility.Public }).ToList();
        var setters = mIndexers.Where(p => p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false }).ToList();
        string self = $"translator.Assignable<{mCs}>(L, 1)";
        if (getters.Count > 0)
        {
            Open("__CSIndex");
            // One branch per indexer, in declaration order; the first whose key test passes is
            // used.
            foreach (var p in getters)
            {
                var key = p.Parameters[0].Type;
                mSb.Append($"            if ({self} && {mCtx.Check(key, "2", out _)})\n            {{\n");
                mSb.Append("                ").Append(Target()).Append('\n');
                mSb.Append("                ").Append(mCtx.Read(key, "gen_key", "2", false)).Append('\n');
                // The flag goes under the value, so a null element (true, nil) differs from a key
                // no indexer takes (a lone false).
                mSb.Append("                ULuaAPI.lua_pushboolean(L, true);\n");
                mSb.Append("                ").Append(mCtx.Push(p.Type, "gen_obj[gen_key]")).Append("\n                return 2;\n            }\n");
            }
            mSb.Append("            ULuaAPI.lua_pushboolean(L, false);\n            return 1;\n");
            Close();
        }
        if (setters.Count > 0 && !mType.IsReadOnly)
        {
            Open("__NewIndex");
            foreach (var p in setters)
            {
                var key = p.Parameters[0].Type;
                // The value is tested along with the key, so a value of the wrong type falls
                // through to false instead of failing in the read.
                mSb.Append($"            if ({self} && {mCtx.Check(key, "2", out _)} && {mCtx.Check(p.Type, "3", out _)})\n            {{\n");
                mSb.Append("                ").Append(Target()).Append('\n');
                mSb.Append("                ").Append(mCtx.Read(key, "gen_key", "2", false)).Append('\n');
                mSb.Append("                ").Append(mCtx.Read(p.Type, "gen_v", "3", false)).Append('\n');
                mSb.Append("                gen_obj[gen_key] = gen_v;\n");
                mSb.Append(WriteBack("                "));
                mSb.Append("                ULuaAPI.lua_pushboolean(L, true);\n                return 1;\n            }\n");
            }
            mSb.Append("            ULuaAPI.lua_pushboolean(L, false);\n            return 1;\n");
            Close();
        }
    }

    void EmitOperator(string op, List<IMethodSymbol> forms)
    {
        // The lookup cannot miss: Collect keeps only operators listed in kOps.
        var (_, func, sign) = kOps[op];
        Open(func);
        foreach (var m in forms)
        {
            var ps = m.Parameters;
            // Only op_UnaryNegation has one parameter among the listed operators. Its block is
            // written without a test and returns unconditionally, so further forms would be
            // unreachable and the loop ends.
            if (ps.Length == 1)
            {
                mSb.Append("            {\n                ").Append(mCtx.Read(ps[0].Type, "a0", "1", false)).Append('\n');
                mSb.Append("                ").Append(mCtx.Push(m.ReturnType, "-a0")).Append("\n                return 1;\n            }\n");
                break;
            }
            // Both operands are tested, since the type may stand on either side, as in 2 * v and v
            // * 2.
            mSb.Append($"            if ({mCtx.Check(ps[0].Type, "1", out _)} && {mCtx.Check(ps[1].Type, "2", out _)})\n            {{\n");
            mSb.Append("                ").Append(mCtx.Read(ps[0].Type, "a0", "1", false)).Append('\n');
            mSb.Append("                ").Append(mCtx.Read(ps[1].Type, "a1", "2", false)).Append('\n');
            mSb.Append("                ").Append(mCtx.Push(m.ReturnType, $"(a0 {sign} a1)")).Append("\n                return 1;\n            }\n");
        }
        // Left out after a unary form, whose block has already returned.
        if (!(forms.Count > 0 && forms[0].Parameters.Length == 1))
            mSb.Append("            return ULuaAPI.luaL_error(L, ").Append(Lit("invalid arguments to right hand of " + sign + " operator, need " + mPrinted + "!")).Append(");\n");
        Close();
    }

    /// <summary>
    /// Converts a Lua string or number to the enum; EmitRegister names it for enums only.
    /// </summary>
    void EmitCastFrom()
    {
        Open("__CastFrom");
        mSb.Append("            switch (ULuaAPI.lua_type(L, 1))\n            {\n");
        mSb.Append("                case ELuaTypes.LUA_TSTRING:\n");
        // For an enum, mClassValues holds its constants, so a string is compared with each member
        // name in turn, and one that matches none reaches the error below.
        foreach (var (name, expr) in mClassValues)
            mSb.Append($"                    if (ULuaAPI.luaex_is_eq_str(L, 1, {Lit(name)}))\n                    {{\n                        translator.PushAny(L, {expr});\n                        return 1;\n                    }}\n");
        mSb.Append("                    return ULuaAPI.luaL_error(L, ").Append(Lit("invalid string for " + mPrinted + "!")).Append(");\n");
        mSb.Append("                case ELuaTypes.LUA_TNUMBER:\n");
        // A number need not match a defined member. The unchecked cast wraps one too large for the
        // underlying type: 257 becomes 1 in a byte enum.
        mSb.Append($"                    translator.PushAny(L, unchecked(({mCs})ULuaAPI.luaex_tointeger(L, 1)));\n                    return 1;\n");
        mSb.Append("                default:\n");
        mSb.Append("                    return ULuaAPI.luaL_error(L, ").Append(Lit("invalid lua type for " + mPrinted + "! Expect number or string, got + "))
            .Append(" + ULuaAPI.TypeName(ULuaAPI.lua_type(L, 1)));\n");
        mSb.Append("            }\n");
        Close();
    }
}
