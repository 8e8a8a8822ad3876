using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Vantor.Generators;

/// <summary>What every wrapper needs to know: the registered types, callable delegates, exclusions and type helpers.</summary>
internal sealed class UGenContext
{
    public readonly Compilation mCompilation;
    public readonly SourceProductionContext mSpc;
    public readonly HashSet<ITypeSymbol> mRegistered = new(SymbolEqualityComparer.Default);
    public readonly HashSet<ITypeSymbol> mCallable = new(SymbolEqualityComparer.Default);
    public readonly HashSet<string> mBlackList = new(StringComparer.Ordinal);
    public readonly Dictionary<ITypeSymbol, List<IMethodSymbol>> mExtensions = new(SymbolEqualityComparer.Default);
    readonly HashSet<ITypeSymbol> mPacked = new(SymbolEqualityComparer.Default);
    public readonly List<UPackedType> mPackedTypes = new();

    /// <summary>A by-value type that travels packed: its size in the userdata, the translator's cached type id, the read failure text.</summary>
    internal sealed class UPackedType
    {
        public INamedTypeSymbol mType = null!;
        public int mSize;
        public string mTypeIdField = "";
        public string mDecodeFail = "";
    }

    // each new by-value type is one row here and its pair in UEncoder; its translator methods are generated
    static readonly (string name, int size, string typeId, string decodeFail)[] kPackedTypes =
    {
        ("System.Numerics.Vector2", 8, "mFloat2TypeId", "decode fail for "),
        ("System.Numerics.Vector3", 12, "mFloat3TypeId", "decode fail for "),
        ("System.Numerics.Vector4", 16, "mFloat4TypeId", "decode fail for "),
        ("Vantor.Engine.Core.Color", 16, "mColourTypeId", "unpack fail for "),
        ("System.Numerics.Quaternion", 16, "mQuatTypeId", "decode fail for "),
        ("Vantor.Engine.Core.Ray", 24, "mRay3TypeId", "decode fail for "),
        ("Vantor.Engine.Core.Bounds", 24, "mBoundsTypeId", "decode fail for "),
        ("Vantor.Engine.Core.Ray2D", 16, "mRay2TypeId", "decode fail for "),
    };

    public UGenContext(Compilation compilation, SourceProductionContext spc)
    {
        mCompilation = compilation;
        mSpc = spc;
        foreach (var (name, size, typeId, decodeFail) in kPackedTypes)
        {
            var t = compilation.GetTypeByMetadataName(name);
            if (t != null && mPacked.Add(t))
                mPackedTypes.Add(new UPackedType { mType = t, mSize = size, mTypeIdField = typeId, mDecodeFail = decodeFail });
        }
    }

    public bool IsPacked(ITypeSymbol t) => mPacked.Contains(t);

    public INamedTypeSymbol? Resolve(string name)
    {
        if (ULuaGenConfigFile.SplitGeneric(name, out string def, out var args))
        {
            var d = mCompilation.GetTypeByMetadataName(def + "`" + args.Count);
            if (d == null)
                return null;
            var resolved = new ITypeSymbol[args.Count];
            for (int i = 0; i < args.Count; i++)
            {
                var a = ResolveArgument(args[i]);
                if (a == null)
                    return null;
                resolved[i] = a;
            }
            return d.Construct(resolved);
        }
        return mCompilation.GetTypeByMetadataName(name);
    }

    /// <summary>A generic argument, which may be an array ("T[]").</summary>
    ITypeSymbol? ResolveArgument(string name)
    {
        if (!name.EndsWith("[]", StringComparison.Ordinal))
            return Resolve(name);
        var element = ResolveArgument(name.Substring(0, name.Length - 2).Trim());
        return element == null ? null : mCompilation.CreateArrayTypeSymbol(element);
    }

    public void CollectExtensionMethods(List<INamedTypeSymbol> exported)
    {
        foreach (var t in exported)
        {
            if (!t.IsStatic)
                continue;
            foreach (var m in t.GetMembers().OfType<IMethodSymbol>())
            {
                if (!m.IsExtensionMethod || m.IsGenericMethod || m.DeclaredAccessibility != Accessibility.Public || m.Parameters.Length == 0)
                    continue;
                var target = m.Parameters[0].Type;
                if (!mRegistered.Contains(target) || m.Parameters[0].RefKind != RefKind.None)
                    continue;
                if (!mExtensions.TryGetValue(target, out var list))
                    mExtensions[target] = list = new List<IMethodSymbol>();
                list.Add(m);
            }
        }
    }

    public bool IsBlackListed(INamedTypeSymbol type, ISymbol member)
    {
        string head = Printed(type) + " " + member.Name;
        if (mBlackList.Contains(head))
            return true;
        if (member is IMethodSymbol m && mBlackList.Contains(head + " " + string.Join(" ", m.Parameters.Select(p => Printed(p.Type)))))
            return true;
        return member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Vantor.Scripting.UBlackListAttribute");
    }

    public void Report(DiagnosticDescriptor d, ISymbol? at, params object[] args)
    {
        var loc = at?.Locations.FirstOrDefault(l => l.IsInSource) ?? Location.None;
        mSpc.ReportDiagnostic(Diagnostic.Create(d, loc, args));
    }

    // ---- names ----

    public static string Cs(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>The printed full name: namespace, nested types joined by "+", generic arguments in brackets.</summary>
    public static string Printed(ITypeSymbol t)
    {
        switch (t)
        {
            case IArrayTypeSymbol a:
                return Printed(a.ElementType) + "[" + new string(',', a.Rank - 1) + "]";
            case INamedTypeSymbol n:
                var sb = new StringBuilder();
                if (n.ContainingType != null)
                    sb.Append(Printed(n.ContainingType)).Append('+');
                else if (n.ContainingNamespace is { IsGlobalNamespace: false } ns)
                    sb.Append(ns.ToDisplayString()).Append('.');
                sb.Append(n.MetadataName);
                if (n.IsGenericType && !n.IsUnboundGenericType && n.TypeArguments.Length > 0)
                    sb.Append('[').Append(string.Join(",", n.TypeArguments.Select(Printed))).Append(']');
                return sb.ToString();
            default:
                return t.ToDisplayString();
        }
    }

    public static string WrapName(ITypeSymbol t)
    {
        var sb = new StringBuilder("U");
        foreach (char c in Printed(t))
        {
            if (char.IsLetterOrDigit(c) || c == '_')
                sb.Append(c);
            else if (c == '`' || c == '[' || c == ',')
                sb.Append('_');
        }
        return sb.Append("Wrap").ToString();
    }

    // ---- what a wrapper can carry ----

    /// <summary>Null when the type can cross the bridge in a generated signature, else why not.</summary>
    public string? Unsupported(ITypeSymbol t)
    {
        switch (t.TypeKind)
        {
            case TypeKind.Pointer:
            case TypeKind.FunctionPointer:
                return "pointer type " + t.ToDisplayString();
            case TypeKind.TypeParameter:
                return "open generic type " + t.ToDisplayString();
            case TypeKind.Dynamic:
            case TypeKind.Error:
                return "type " + t.ToDisplayString();
        }
        if (t.IsRefLikeType)
            return "by-reference-only type " + t.ToDisplayString();
        if (t is IArrayTypeSymbol a)
            return a.Rank == 1 ? Unsupported(a.ElementType) : "multi-dimensional array";
        if (t is INamedTypeSymbol n)
        {
            for (ISymbol? s = n; s is INamedTypeSymbol c; s = c.ContainingType)
                if (c.DeclaredAccessibility != Accessibility.Public)
                    return "non-public type " + t.ToDisplayString();
            foreach (var arg in n.TypeArguments)
                if (Unsupported(arg) is string why)
                    return why;
        }
        return null;
    }

    public static bool IsDelegate(ITypeSymbol t) => t.TypeKind == TypeKind.Delegate;

    public bool IsCallableDelegate(ITypeSymbol t) => mCallable.Contains(t);

    /// <summary>The Lua-side test of a parameter, and a key under which two signatures look the same to Lua.</summary>
    public string Check(ITypeSymbol t, string pos, out string key)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_String:
                key = "S";
                return $"(ULuaAPI.lua_isnil(L, {pos}) || ULuaAPI.lua_type(L, {pos}) == ELuaTypes.LUA_TSTRING)";
            case SpecialType.System_Boolean:
                key = "B";
                return $"ULuaAPI.lua_type(L, {pos}) == ELuaTypes.LUA_TBOOLEAN";
            // an integer beyond int (or uint) does not pass, so a 64-bit overload declared after it is reached
            case SpecialType.System_Int32:
                key = "I";
                return $"ULuaAPI.luaex_isint(L, {pos})";
            case SpecialType.System_UInt32:
                key = "U";
                return $"ULuaAPI.luaex_isuint(L, {pos})";
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Char:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                key = "N";
                return $"ULuaAPI.lua_type(L, {pos}) == ELuaTypes.LUA_TNUMBER";
            case SpecialType.System_Int64:
                key = "N";
                return $"(ULuaAPI.lua_type(L, {pos}) == ELuaTypes.LUA_TNUMBER || ULuaAPI.lua_isint64(L, {pos}))";
            case SpecialType.System_UInt64:
                key = "N";
                return $"(ULuaAPI.lua_type(L, {pos}) == ELuaTypes.LUA_TNUMBER || ULuaAPI.lua_isuint64(L, {pos}))";
        }
        if (IsBytes(t))
        {
            key = "S";
            return $"(ULuaAPI.lua_isnil(L, {pos}) || ULuaAPI.lua_type(L, {pos}) == ELuaTypes.LUA_TSTRING)";
        }
        key = "A:" + Printed(t);
        return $"translator.Assignable<{Cs(t)}>(L, {pos})";
    }

    public static bool IsBytes(ITypeSymbol t) => t is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte };

    /// <summary>A statement declaring <paramref name="var"/> and reading it from the stack position.</summary>
    public string Read(ITypeSymbol t, string var, string pos, bool isParams)
    {
        string cs = Cs(t);
        if (isParams && t is IArrayTypeSymbol pa)
            return $"{cs} {var} = translator.GetParams<{Cs(pa.ElementType)}>(L, {pos});";
        switch (t.SpecialType)
        {
            case SpecialType.System_String: return $"string {var} = ULuaAPI.lua_tostring(L, {pos});";
            case SpecialType.System_Boolean: return $"bool {var} = ULuaAPI.lua_toboolean(L, {pos});";
            // numbers are read checked: a non-number or a value out of range is an argument error, nil reads 0
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Char:
                return $"{cs} {var} = unchecked(({cs})ULuaAPI.luaex_checkinteger(L, {pos}, \"{t.ToDisplayString()}\"));";
            case SpecialType.System_Int32: return $"int {var} = ULuaAPI.luaex_checkint(L, {pos});";
            case SpecialType.System_UInt32: return $"uint {var} = ULuaAPI.luaex_checkuint(L, {pos});";
            case SpecialType.System_Int64: return $"long {var} = ULuaAPI.luaex_checkint64(L, {pos});";
            case SpecialType.System_UInt64: return $"ulong {var} = ULuaAPI.luaex_checkuint64(L, {pos});";
            case SpecialType.System_Single: return $"float {var} = (float)ULuaAPI.luaex_checknumber(L, {pos});";
            case SpecialType.System_Double: return $"double {var} = ULuaAPI.luaex_checknumber(L, {pos});";
            case SpecialType.System_Object: return $"object {var} = translator.GetObject(L, {pos}, typeof(object));";
        }
        if (IsBytes(t))
            return $"byte[] {var} = ULuaAPI.lua_tobytes(L, {pos});";
        if (t.IsValueType)
            return $"translator.Get(L, {pos}, out {cs} {var});";
        if (IsDelegate(t))
            return $"{cs} {var} = translator.GetDelegate<{cs}>(L, {pos});";
        return $"{cs} {var} = ({cs})translator.GetObject(L, {pos}, typeof({cs}));";
    }

    /// <summary>A statement pushing the expression's value by its declared type.</summary>
    public string Push(ITypeSymbol t, string expr)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return $"ULuaAPI.lua_pushboolean(L, {expr});";
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_Char:
                return $"ULuaAPI.luaex_pushinteger(L, {expr});";
            case SpecialType.System_UInt32: return $"ULuaAPI.luaex_pushuint(L, {expr});";
            case SpecialType.System_Int64: return $"ULuaAPI.lua_pushint64(L, {expr});";
            case SpecialType.System_UInt64: return $"ULuaAPI.lua_pushuint64(L, {expr});";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                return $"ULuaAPI.lua_pushnumber(L, {expr});";
            case SpecialType.System_String: return $"ULuaAPI.lua_pushstring(L, (string){expr});";
            case SpecialType.System_Decimal: return $"translator.PushDecimal(L, {expr});";
            case SpecialType.System_IntPtr: return $"ULuaAPI.lua_pushlightuserdata(L, {expr});";
        }
        if (IsBytes(t))
            return $"ULuaAPI.lua_pushstring(L, (byte[]){expr});";
        if (IsPacked(t))
            return $"translator.Push(L, {expr});";
        return $"translator.PushAny(L, {expr});";
    }

    public static bool IsBlocked(ISymbol s)
    {
        foreach (var a in s.GetAttributes())
        {
            string? n = a.AttributeClass?.ToDisplayString();
            if (n is "System.ObsoleteAttribute" or "System.Diagnostics.CodeAnalysis.ExperimentalAttribute"
                or "System.Runtime.Versioning.RequiresPreviewFeaturesAttribute")
                return true;
        }
        return false;
    }
}
