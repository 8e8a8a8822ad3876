/*
 * Teaches the template instantiator to build the environment components from authored data.
 * EnsureRegistered hands it one delegate per component name; when a template names that component,
 * the delegate adds it to the object being built and copies each authored field it can convert
 * into the matching member. A field left out keeps the component's own default, while an unknown
 * or unconvertible one goes to Unread, which logs it and lets the rest go on. Registration
 * therefore has to come before any template that names these components is instantiated.
 */
using Vantor.Engine;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor;

/// <summary>
/// The environment components that scene and template files may name: "USimpleShadow" and "USimpleWater",
/// with their authoring values as properties, and the effect components by their class names
/// (docs/formats/bundle.md). Registered once by the boot.
/// </summary>
public static class UEnvironmentTemplates
{
    /// <summary>
    /// Goes from 0 to 1 on the first call and is not reset; it is an int so that Interlocked can
    /// swap it.
    /// </summary>
    static int sRegistered;

    public static void EnsureRegistered()
    {
        // Exchange returns the previous value, so even with simultaneous callers one alone sees 0
        // and registers. The flag is set before the work below, so an early return means
        // registration has begun, not that it has finished.
        if (Interlocked.Exchange(ref sRegistered, 1) == 1)
            return;
        UEffectTemplates.RegisterAll();
        TemplateInstantiator.RegisterComponent("USimpleShadow", static (o, p, _) =>
        {
            var s = o.AddComponent<USimpleShadow>();
            foreach (var f in p.Fields)
            {
                switch (f.Key)
                {
                    // The guard is part of the match: if the value does not convert, the case
                    // fails and control drops to default, so a misshapen nearClipPlane is reported
                    // just like a misspelt key.
                    case "nearClipPlane" when Number(f.Value) is { } v: s.m_nearClipPlane = v; break;
                    case "farClipPlane" when Number(f.Value) is { } v: s.m_farClipPlane = v; break;
                    case "fieldOfView" when Number(f.Value) is { } v: s.m_fieldOfView = v; break;
                    case "aspect" when Number(f.Value) is { } v: s.m_aspect = v; break;
                    case "projectorSize" when Number(f.Value) is { } v: s.m_projectorSize = v; break;
                    case "renderTexSize" when Int(f.Value) is { } v: s.m_renderTexSize = v; break;
                    case "blurLevel" when Int(f.Value) is { } v: s.m_blurLevel = v; break;
                    case "blurSize" when Number(f.Value) is { } v: s.m_blurSize = v; break;
                    case "shadowIntensity" when Number(f.Value) is { } v: s.m_shadowIntensity = v; break;
                    default: Unread(o, "USimpleShadow", f.Key); break;
                }
            }
        });
        TemplateInstantiator.RegisterComponent("USimpleWater", static (o, p, resolve) =>
        {
            var w = o.AddComponent<USimpleWater>();
            foreach (var f in p.Fields)
            {
                switch (f.Key)
                {
                    case "maxDeep" when Number(f.Value) is { } v: w.m_maxDeep = v; break;
                    case "distance" when Number(f.Value) is { } v: w.m_Distance = v; break;
                    case "waveScale" when Number(f.Value) is { } v: w.m_WaveScale = v; break;
                    case "foamScale" when Number(f.Value) is { } v: w.m_FoamScale = v; break;
                    // Exactly four numbers are needed; a list of three fails the pattern, is
                    // logged, and leaves the speed as it was.
                    case "waveSpeed" when Floats(f.Value) is { Length: 4 } v: w.m_WaveSpeed = new(v[0], v[1], v[2], v[3]); break;
                    case "foamSpeed" when Floats(f.Value) is { Length: 4 } v: w.m_FoamSpeed = new(v[0], v[1], v[2], v[3]); break;
                    case "blendMode" when Enum<USimpleWater.WaterBlendMode>(f.Value) is { } v: w.m_waterBlendMode = v; break;
                    // The kind is tested first, so resolve runs only for asset references. A
                    // reference that resolves to anything but cubemap data also ends in default.
                    case "cubemap" when f.Value.Kind == DataKind.AssetRef && resolve(f.Value.Text!) is CubemapData cube:
                        w.m_Cubemap = TemplateInstantiator.ToCubemap(cube);
                        break;
                    default: Unread(o, "USimpleWater", f.Key); break;
                }
            }
        });
        TemplateInstantiator.RegisterComponent("UColliderObject", static (o, p, _) =>
        {
            var c = o.AddComponent<UColliderObject>();
            foreach (var f in p.Fields)
            {
                switch (f.Key)
                {
                    case "alpha" when Number(f.Value) is { } v: c.m_Alpha = v; break;
                    case "type" when Enum<UColliderObject.EColliderType>(f.Value) is { } v: c.m_Type = v; break;
                    case "target" when Text(f.Value) is { } path:
                        // the target is found by path once the whole tree exists ("" is the object itself)
                        TemplateInstantiator.WhenTreeBuilt(_ =>
                        {
                            // Each built object captures its own o and c, so the path is searched
                            // from that object.
                            c.m_Target = path.Length == 0 ? o : o.FindChild(path);
                            if (c.m_Target == null)
                                EngineLog.Warning("template object " + o.Name + ": UColliderObject target " + path + " not found");
                        });
                        break;
                    default: Unread(o, "UColliderObject", f.Key); break;
                }
            }
        });
        TemplateInstantiator.RegisterComponent("ULightmap", static (o, p, _) =>
        {
            var l = o.AddComponent<ULightmap>();
            var records = new List<(string?, string?, int, System.Numerics.Vector4)>();
            foreach (var f in p.Fields)
            {
                if (f.Key != "rendererInfos" || f.Value is not { Kind: DataKind.List } list)
                {
                    Unread(o, "ULightmap", f.Key);
                    continue;
                }
                foreach (var r in list.Items)
                {
                    // Problems inside a record are not logged: a scale-offset without exactly four
                    // numbers becomes (1, 1, 0, 0), and an unreadable index becomes -1.
                    var so = Floats(r["lightmapScaleOffset"]) is { Length: 4 } v ? new System.Numerics.Vector4(v[0], v[1], v[2], v[3]) : new System.Numerics.Vector4(1, 1, 0, 0);
                    records.Add((Text(r["renderer"]), Text(r["terrain"]), Int(r["lightmapIndex"]) ?? -1, so));
                }
            }
            // Assigned after the loop even when no list was read, in which case the pending set is
            // empty.
            l.mPending = [.. records];
        });
    }

    static void Unread(SceneObject o, string type, string key) =>
        EngineLog.Warning("template object " + o.Name + ": " + type + " " + key + " is unknown or of the wrong shape");
}
