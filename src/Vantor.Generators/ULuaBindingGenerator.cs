using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Vantor.Generators;

/// <summary>
/// Emits one Lua wrapper class per exported type, the registry ULuaGen_AutoRegister and the delegate adapter table
/// of UDelegateBridge, from "LuaGenConfig.txt" and the marker attributes. Every finding is an info diagnostic (VGEN...), so it never fails the build.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ULuaBindingGenerator : IIncrementalGenerator
{
    const string kCategory = "LuaBinding";

    internal static readonly DiagnosticDescriptor kMissingType = new("VGEN001", "Exported type not in the build",
        "Exported type '{0}' is not in the build yet; no wrapper is generated for it", kCategory, DiagnosticSeverity.Info, true);

    internal static readonly DiagnosticDescriptor kShadowed = new("VGEN002", "Signature Lua cannot tell apart",
        "{0}.{1}({2}) can never be chosen from Lua: an earlier signature takes the same Lua arguments and wins", kCategory, DiagnosticSeverity.Info, true);

    internal static readonly DiagnosticDescriptor kUncallableDelegate = new("VGEN003", "Delegate type without a Lua adapter",
        "{0}.{1} takes the delegate type {2}, which is not among the callable delegate types; a Lua function passed there fails at run time", kCategory, DiagnosticSeverity.Info, true);

    internal static readonly DiagnosticDescriptor kSkipped = new("VGEN004", "Member left out",
        "{0}.{1} is left out of its wrapper: {2}", kCategory, DiagnosticSeverity.Info, true);

    internal static readonly DiagnosticDescriptor kNoConfig = new("VGEN005", "No binding configuration",
        "LuaGenConfig.txt is not among the additional files; only types marked [ULuaCallHost] get wrappers", kCategory, DiagnosticSeverity.Info, true);

    internal static readonly DiagnosticDescriptor kMissingCallable = new("VGEN006", "Callable type not in the build",
        "Callable type '{0}' is not in the build yet; Lua functions cannot stand in for it", kCategory, DiagnosticSeverity.Info, true);

    internal static readonly DiagnosticDescriptor kUnservedDelegate = new("VGEN007", "Callable delegate type Lua cannot serve",
        "{0} gets no delegate adapter: {1}", kCategory, DiagnosticSeverity.Info, true);

    internal static readonly DiagnosticDescriptor kHiddenInherited = new("VGEN008", "Inherited form Lua cannot reach",
        "{0} inherited from {1} cannot be reached from Lua: {2}", kCategory, DiagnosticSeverity.Info, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var config = context.AdditionalTextsProvider
            .Where(static t => t.Path.EndsWith("LuaGenConfig.txt", StringComparison.OrdinalIgnoreCase))
            .Select(static (t, ct) => t.GetText(ct)?.ToString() ?? "")
            .Collect();
        context.RegisterSourceOutput(context.CompilationProvider.Combine(config), static (spc, pair) => Execute(spc, pair.Left, pair.Right));
    }

    static void Execute(SourceProductionContext spc, Compilation compilation, ImmutableArray<string> configTexts)
    {
        if (compilation.GetTypeByMetadataName("Vantor.Scripting.UObjectParser") == null)
            return;
        if (configTexts.IsDefaultOrEmpty)
            spc.ReportDiagnostic(Diagnostic.Create(kNoConfig, Location.None));
        var cfg = ULuaGenConfigFile.Parse(string.Join("\n", configTexts));
        var ctx = new UGenContext(compilation, spc);

        var exported = new List<INamedTypeSymbol>();
        var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (string name in cfg.mLuaCallHost)
        {
            var t = ctx.Resolve(name);
            if (t == null)
            {
                spc.ReportDiagnostic(Diagnostic.Create(kMissingType, Location.None, name));
                continue;
            }
            if (seen.Add(t))
                exported.Add(t);
        }
        foreach (var t in MarkedTypes(compilation.Assembly.GlobalNamespace, "Vantor.Scripting.ULuaCallHostAttribute"))
            if (seen.Add(t))
                exported.Add(t);

        // the callable list: delegate types get adapter rows in this order, interfaces their bridge creators
        var callable = new List<(INamedTypeSymbol type, string? adapter)>();
        foreach (string line in cfg.mHostCallLua)
        {
            ULuaGenConfigFile.SplitAdapterName(line, out string name, out string? adapter);
            var t = ctx.Resolve(name);
            if (t == null)
                spc.ReportDiagnostic(Diagnostic.Create(kMissingCallable, Location.None, name));
            else
                callable.Add((t, adapter));
        }
        foreach (var t in MarkedTypes(compilation.Assembly.GlobalNamespace, "Vantor.Scripting.UHostCallLuaAttribute"))
            callable.Add((t, null));
        var adapters = new UDelegateAdapterEmitter(ctx);
        var bridges = new List<(INamedTypeSymbol iface, INamedTypeSymbol bridge)>();
        foreach (var (t, adapter) in callable)
        {
            if (UGenContext.IsDelegate(t))
            {
                if (adapters.Add(t, adapter))
                    ctx.mCallable.Add(t);
            }
            else if (t.TypeKind == TypeKind.Interface && InterfaceBridgeOf(compilation, t) is { } bridge)
            {
                if (!bridges.Any(b => SymbolEqualityComparer.Default.Equals(b.iface, t)))
                    bridges.Add((t, bridge));
                ctx.mCallable.Add(t);
            }
            else
            {
                spc.ReportDiagnostic(Diagnostic.Create(kMissingCallable, Location.None, UGenContext.Printed(t) + " (no bridge class)"));
            }
        }
        foreach (string entry in cfg.mBlackList)
            ctx.mBlackList.Add(string.Join(" ", entry.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries)));

        ctx.mRegistered.UnionWith(exported);
        ctx.CollectExtensionMethods(exported);

        var registry = new StringBuilder();
        var unreachable = new List<string>();
        foreach (var t in exported)
        {
            string wrap = UGenContext.WrapName(t);
            var emitter = new UWrapperEmitter(ctx, t, wrap);
            spc.AddSource(wrap + ".g.cs", SourceText.From(emitter.Emit(), Encoding.UTF8));
            unreachable.AddRange(emitter.mUnreachableInherited);
            registry.Append("        translator.DelayWrapLoader(typeof(").Append(UGenContext.Cs(t)).Append("), ").Append(wrap).Append(".__Register);\n");
        }
        if (compilation.Assembly.GetTypeByMetadataName("Vantor.Scripting.UObjectParser") != null)
            spc.AddSource("UObjectParser.Packed.g.cs", SourceText.From(UPackedEmitter.Emit(ctx), Encoding.UTF8));
        spc.AddSource("ULuaGen_AutoRegister.g.cs", SourceText.From(EmitRegistry(exported, registry.ToString(), bridges, unreachable), Encoding.UTF8));
        if (compilation.GetTypeByMetadataName("Vantor.Scripting.UDelegateBridge") != null)
            spc.AddSource("UDelegateBridge.Adapters.g.cs", SourceText.From(adapters.Emit(), Encoding.UTF8));
    }

    /// <summary>The class that lets a Lua table implement the interface: "U" + its full name without dots + "Bridge".</summary>
    static INamedTypeSymbol? InterfaceBridgeOf(Compilation compilation, INamedTypeSymbol iface)
    {
        string name = "Vantor.Scripting.U" + UGenContext.Printed(iface).Replace(".", "") + "Bridge";
        var bridge = compilation.GetTypeByMetadataName(name);
        return bridge != null && bridge.GetMembers("__Create").Any(m => m.IsStatic) ? bridge : null;
    }

    static IEnumerable<INamedTypeSymbol> MarkedTypes(INamespaceSymbol ns, string attribute)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol child)
            {
                foreach (var t in MarkedTypes(child, attribute))
                    yield return t;
            }
            else if (member is INamedTypeSymbol type)
            {
                foreach (var t in MarkedIn(type, attribute))
                    yield return t;
            }
        }
    }

    static IEnumerable<INamedTypeSymbol> MarkedIn(INamedTypeSymbol type, string attribute)
    {
        if (type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == attribute))
            yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in MarkedIn(nested, attribute))
                yield return t;
    }

    static string EmitRegistry(List<INamedTypeSymbol> exported, string registrations, List<(INamedTypeSymbol iface, INamedTypeSymbol bridge)> bridges,
        List<string> unreachable)
    {
        var sb = new StringBuilder();
        sb.Append("// <auto-generated/>\n#nullable enable\n\nnamespace Vantor.Scripting;\n\n");
        sb.Append("/// <summary>Hands the register function of every generated wrapper to each new Lua environment.</summary>\n");
        sb.Append("public static class ULuaGen_AutoRegister\n{\n");
        sb.Append("    static bool mRegistered;\n\n");
        sb.Append("    /// <summary>The exported types that have a wrapper, in registration order.</summary>\n");
        sb.Append("    public static readonly global::System.Type[] kRegisteredTypes =\n    {\n");
        foreach (var t in exported)
            sb.Append("        typeof(").Append(UGenContext.Cs(t)).Append("),\n");
        sb.Append("    };\n\n");
        sb.Append("    /// <summary>The inherited forms a wrapper leaves out of Lua's reach (the VGEN008 findings); the tests want none.</summary>\n");
        sb.Append("    internal static readonly string[] kUnreachableInheritedForms =\n    {\n");
        foreach (string u in unreachable)
            sb.Append("        \"").Append(u.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append("\",\n");
        sb.Append("    };\n\n");
        sb.Append("    /// <summary>Adds the initialiser once; must run before the first environment is created.</summary>\n");
        sb.Append("    public static void Register()\n    {\n        if (mRegistered)\n            return;\n        mRegistered = true;\n        ULuaEnv.AddIniter(Init);\n    }\n\n");
        sb.Append("    /// <summary>Records the pending class loaders of one translator; no Lua table is built yet.</summary>\n");
        sb.Append("    public static void Init(ULuaEnv env, UObjectParser translator)\n    {\n");
        sb.Append(registrations);
        foreach (var (iface, bridge) in bridges)
            sb.Append("        translator.AddInterfaceBridgeCreator(typeof(").Append(UGenContext.Cs(iface)).Append("), ")
              .Append(UGenContext.Cs(bridge)).Append(".__Create);\n");
        sb.Append("    }\n}\n");
        return sb.ToString();
    }
}
