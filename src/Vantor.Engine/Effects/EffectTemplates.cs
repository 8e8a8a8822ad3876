/*
 * Turns template properties into particle systems, lines, wind zones, projectors and world text.
 * RegisterAll hands the caller one builder per component name; nothing is created until a builder
 * runs with a scene object, its properties and a function that resolves asset references. Each
 * builder adds its component first and then copies over the properties that can be read, so a bad
 * value costs a warning and not the component. Values with several accepted forms are taken as raw
 * nodes and tried form by form. TextureSheet and Material handle the nested sheet map and the
 * material reference of a renderer.
 */
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using static Vantor.Engine.Scene.TemplateValues;
using Props = Vantor.Engine.Scene.TemplateProps;

namespace Vantor.Engine.Effects;

/// <summary>
/// The particle system and the world text as templates write them (docs/formats/bundle.md lists the
/// properties); an absent property keeps the default, an unknown or malformed one is reported and skipped.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// The builders are static lambdas and keep no state between calls; what they need arrives as
    /// the object, the properties and the resolver.
    /// </summary>
    public static void RegisterAll(Action<string, TemplateInstantiator.ComponentBuilder> register)
    {
        register("ParticleSystem", static (o, p, resolve) => Props.Read(o, "ParticleSystem", p, r =>
        {
            var ps = o.AddComponent<ParticleSystem>();
            // The pattern here and below tests only for null, so a written 0 or false is assigned
            // like any other value, and only an absent or unreadable property leaves the default.
            if (r.Get("duration", Number) is { } duration) ps.Duration = duration;
            if (r.Get("loop", Bool) is { } loop) ps.Loop = loop;
            if (r.Get("playOnAwake", Bool) is { } awake) ps.PlayOnAwake = awake;
            if (r.Get("startLifetime", Number) is { } life) ps.StartLifetime = life;
            if (r.Get("startSpeed", Number) is { } speed) ps.StartSpeed = speed;
            if (r.Get("startSize", Number) is { } size) ps.StartSize = size;
            if (r.Node("startColor") is { } sc)
            {
                // A single colour is tried first, then a {min, max} pair. Both ends must be
                // readable: with only one of them the pair is refused, a warning is logged and the
                // start colour stays as it was.
                if (Colour(sc) is { } colour)
                    ps.StartColor = colour;
                else if (Colour(sc["min"]) is { } lo && Colour(sc["max"]) is { } hi)
                    ps.MainStartColor = MinMaxColor.TwoColors(lo, hi);
                else
                    r.Warn("startColor = " + sc + " is neither a colour nor {min, max}");
            }
            if (r.Get("gravityModifier", Number) is { } gravity) ps.GravityModifier = gravity;
            if (r.Get("simulationSpace", Enum<ParticleSystemSimulationSpace>) is { } space) ps.SimulationSpace = space;
            if (r.Get("simulationSpeed", Number) is { } simSpeed) ps.SimulationSpeed = simSpeed;
            if (r.Node("startRotation") is { } sr)
            {
                // The forms are tried from simplest to widest: 45 sets the single angle, [0, 90,
                // 0] a constant rotation on three axes, and {min, max} with two such vectors a
                // range between them.
                if (Number(sr) is { } z)
                    ps.StartRotation = z;
                else if (Vec3(sr) is { } v)
                    ps.StartRotation3D = MinMaxVector3.Constant(v);
                else if (Vec3(sr["min"]) is { } lo && Vec3(sr["max"]) is { } hi)
                    ps.StartRotation3D = new MinMaxVector3(lo, hi);
                else
                    r.Warn("startRotation = " + sr + " is neither degrees, [x, y, z] nor {min, max}");
            }
            // The collision settings are written whether or not collision is switched on, so a
            // template may give a bounce or radius and leave enabling to later code.
            var col = ps.Collision;
            if (r.Get("collision", Bool) is { } collide) col.Enabled = collide;
            if (r.Get("collisionBounce", Number) is { } bounce) col.Bounce = bounce;
            if (r.Get("collisionDampen", Number) is { } dampen) col.Dampen = dampen;
            if (r.Get("collisionLifetimeLoss", Number) is { } loss) col.LifetimeLoss = loss;
            if (r.Get("collisionRadius", Number) is { } radius) col.Radius = radius;
            if (r.Get("sendCollisionMessages", Bool) is { } messages) col.SendCollisionMessages = messages;
            if (r.Node("collidesWith") is { } layers)
            {
                // One entry that is not a string rejects the whole list and leaves the mask alone.
                // An empty list passes the test and asks Layers.Mask for a mask of no names.
                if (layers.Kind == DataKind.List && layers.Items.All(l => l.Kind == DataKind.String))
                    col.CollidesWith = Layers.Mask([.. layers.Items.Select(l => l.Text!)]);
                else
                    r.Warn("collidesWith = " + layers + " is no list of layer names");
            }
            // The mode belongs to the renderer and not to the system, so it is dropped without a
            // warning when the system has no renderer.
            if (r.Get("renderMode", Enum<ParticleSystemRenderMode>) is { } mode && ps.Renderer is { } pr) pr.RenderMode = mode;
            if (r.Get("maxParticles", Int) is { } max) ps.MaxParticles = max;
            if (r.Get("rateOverTime", Number) is { } rate) ps.RateOverTime = rate;
            if (r.Get("burstCount", Int) is { } burst) ps.BurstCount = burst;
            if (r.Get("shapeAngle", Number) is { } angle) ps.ShapeAngle = angle;
            if (r.Get("randomSeed", Int) is { } seed)
            {
                // A fixed seed only makes sense with automatic seeding off, so giving one, 0
                // included, switches that off as well.
                ps.UseAutoRandomSeed = false;
                ps.RandomSeed = seed;
            }
            if (r.Get("externalForces", Bool) is { } external) ps.ExternalForces.Enabled = external;
            if (r.Get("externalForcesMultiplier", Number) is { } pushed) ps.ExternalForces.Multiplier = pushed;
            if (r.Node("textureSheet") is { } sheet)
                TextureSheet(ps, sheet, r);
            Material(o, r, resolve, ps.Renderer);
        }));
        register("LineRenderer", static (o, p, resolve) => Props.Read(o, "LineRenderer", p, r =>
        {
            var l = o.AddComponent<LineRenderer>();
            if (r.Node("positions") is { } pts)
            {
                // A list longer than kMaxPositions becomes null here and so ends in the same
                // warning as a value that is no list at all.
                var list = pts.Kind == DataKind.List && pts.Items.Count <= LineRenderer.kMaxPositions ? pts.Items : null;
                var read = list?.Select(Vec3).ToList();
                // One unreadable point rejects the whole line, so the positions are replaced
                // completely or not touched. This check is also what allows the unwrapping of each
                // nullable point below.
                if (read == null || read.Any(v => v == null))
                    r.Warn("positions = " + pts + " is no list of [x, y, z]");
                else
                {
                    l.PositionCount = read.Count;
                    l.SetPositions([.. read.Select(v => v!.Value)]);
                }
            }
            if (r.Get("startWidth", Number) is { } sw) l.StartWidth = sw;
            if (r.Get("endWidth", Number) is { } ew) l.EndWidth = ew;
            if (r.Get("startColor", Colour) is { } sc) l.StartColor = sc;
            if (r.Get("endColor", Colour) is { } ec) l.EndColor = ec;
            if (r.Get("useWorldSpace", Bool) is { } ws) l.UseWorldSpace = ws;
            if (r.Get("castShadows", Bool) is { } cast) l.CastShadows = cast;
            if (r.Get("receiveShadows", Bool) is { } receive) l.ReceiveShadows = receive;
            // The line component is itself the renderer that receives the material.
            Material(o, r, resolve, l);
        }));
        // No property here refers to an asset, so the resolver is ignored.
        register("WindZone", static (o, p, _) => Props.Read(o, "WindZone", p, r =>
        {
            var w = o.AddComponent<WindZone>();
            if (r.Get("mode", Enum<WindZoneMode>) is { } mode) w.Mode = mode;
            if (r.Get("radius", Number) is { } radius) w.Radius = radius;
            if (r.Get("windMain", Number) is { } main) w.WindMain = main;
            if (r.Get("windTurbulence", Number) is { } turbulence) w.WindTurbulence = turbulence;
            if (r.Get("windPulseMagnitude", Number) is { } pulse) w.WindPulseMagnitude = pulse;
            if (r.Get("windPulseFrequency", Number) is { } frequency) w.WindPulseFrequency = frequency;
        }));
        register("Projector", static (o, p, resolve) => Props.Read(o, "Projector", p, r =>
        {
            var pr = o.AddComponent<Projector>();
            if (r.Get("orthographic", Bool) is { } ortho) pr.Orthographic = ortho;
            if (r.Get("orthographicSize", Number) is { } size) pr.OrthographicSize = size;
            if (r.Get("nearClipPlane", Number) is { } near) pr.NearClipPlane = near;
            if (r.Get("farClipPlane", Number) is { } far) pr.FarClipPlane = far;
            if (r.Get("fieldOfView", Number) is { } fov) pr.FieldOfView = fov;
            if (r.Get("aspectRatio", Number) is { } aspect) pr.AspectRatio = aspect;
            if (r.Node("ignoreLayers") is { } ignored)
            {
                if (ignored.Kind == DataKind.List && ignored.Items.All(l => l.Kind == DataKind.String))
                    pr.IgnoreLayers = Layers.Mask([.. ignored.Items.Select(l => l.Text!)]);
                else
                    r.Warn("ignoreLayers = " + ignored + " is no list of layer names");
            }
            if (r.Node("material") is { } m)
            {
                // The material is set on the projector itself, so the shared Material helper,
                // which writes to a renderer, does not fit. The resolver is asked only for an
                // asset reference; a null or an asset of another type ends in the warning.
                if (m.Kind == DataKind.AssetRef && resolve(m.Text!) is MaterialData md)
                    pr.Material = TemplateInstantiator.ToMaterial(md, resolve);
                else
                    r.Warn("material = " + m + " names no material");
            }
        }));
        register("TextMesh", static (o, p, resolve) => Props.Read(o, "TextMesh", p, r =>
        {
            var t = o.AddComponent<TextMesh>();
            if (r.Text("text") is { } text) t.Text = text;
            if (r.Get("fontSize", Int) is { } size) t.FontSize = size;
            if (r.Get("fontStyle", Enum<FontStyle>) is { } style) t.FontStyle = style;
            if (r.Get("anchor", Enum<TextAnchor>) is { } anchor) t.Anchor = anchor;
            if (r.Get("characterSize", Number) is { } characterSize) t.CharacterSize = characterSize;
            if (r.Get("lineSpacing", Number) is { } spacing) t.LineSpacing = spacing;
            if (r.Get("color", Colour) is { } colour) t.Color = colour;
            Material(o, r, resolve, t.Renderer);
        }));
    }

    /// <summary>{tilesX, tilesY, animation, rowIndex, cycles, frameOverTime}: given at all, the sheet plays.</summary>
    static void TextureSheet(ParticleSystem ps, DataNode n, Props r)
    {
        if (n.Kind != DataKind.Map)
        {
            r.Warn("textureSheet = " + n + " is no {tilesX, tilesY, ...}");
            return;
        }
        // The sheet is enabled before any field is looked at, so an empty map, or one with only
        // bad fields, still turns the animation on with its other settings unchanged.
        var m = ps.TextureSheetAnimation;
        m.Enabled = true;
        foreach (var f in n.Fields)
        {
            // Each arm assigns only if its value could be read: a tilesX of 4 passes Int, runs Set
            // and yields true. An unreadable value stops at the null test and an unknown key falls
            // to the last arm; both yield false and are reported, and the remaining fields are
            // still applied.
            bool ok = f.Key switch
            {
                "tilesX" => Int(f.Value) is { } x && Set(() => m.TilesX = x),
                "tilesY" => Int(f.Value) is { } y && Set(() => m.TilesY = y),
                "rowIndex" => Int(f.Value) is { } row && Set(() => m.RowIndex = row),
                "cycles" => Int(f.Value) is { } c && Set(() => m.Cycles = c),
                "animation" => Enum<ParticleSheetAnimation>(f.Value) is { } a && Set(() => m.Animation = a),
                "frameOverTime" => Curve(f.Value) is { } curve && Set(() => m.FrameOverTime = curve),
                _ => false,
            };
            if (!ok)
                r.Warn("textureSheet " + f.Key + " = " + f.Value + " cannot be read");
        }
    }

    /// <summary>
    /// Lets an assignment stand as the right side of &amp;&amp; in the switch above: it runs the
    /// action and answers true, so the arm counts as read.
    /// </summary>
    static bool Set(Action set)
    {
        set();
        return true;
    }

    /// <summary>
    /// Shared by the components that draw through a renderer; the resolver is passed on to
    /// ToMaterial along with the material data.
    /// </summary>
    static void Material(SceneObject o, Props r, Func<string, AssetObject?> resolve, Renderer? renderer)
    {
        // Without a renderer there is nothing to assign to, so a given material is then passed
        // over with no warning.
        if (r.Node("material") is not { } m || renderer == null)
            return;
        if (m.Kind == DataKind.AssetRef && resolve(m.Text!) is MaterialData md)
            renderer.SharedMaterial = TemplateInstantiator.ToMaterial(md, resolve);
        else
            r.Warn("material = " + m + " names no material; the default kept");
    }
}
