/*
 * Turns a model's animations into clip assets and, when a settings file lies beside the model,
 * into an animator component on the root. ImportClips runs first and needs the node paths that
 * BuildNode recorded in the context; it adds the clips to the context's sub-assets and returns
 * them by name. AddController then looks clips up in that dictionary, and may still change a
 * clip's wrap mode after it was added. Channels the clips cannot hold and cubic keys lead to
 * warnings, while unknown bones, names or settings lines stop the import.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Vantor.Engine.Animation;

namespace Vantor.Engine.Bundles;

public static partial class GltfImporter
{
    /// <summary>One clip asset per animation, keyed by the animation's name; each curve names its node's path under the model root.</summary>
    static Dictionary<string, (string path, AnimationClipData data)> ImportClips(ModelRoot model, Context ctx)
    {
        var clips = new Dictionary<string, (string, AnimationClipData)>(StringComparer.Ordinal);
        foreach (var anim in model.LogicalAnimations)
        {
            string name = string.IsNullOrEmpty(anim.Name) ? "clip" + anim.LogicalIndex : anim.Name;
            var data = new AnimationClipData { Name = name, Length = anim.Duration };
            // Gathers the channels by node path, so the separate translation, rotation and scale
            // channels of one node end up in one curve.
            var curves = new Dictionary<string, BoneCurve>(StringComparer.Ordinal);
            foreach (var ch in anim.Channels)
            {
                if (ch.TargetNodePath is not (PropertyPath.translation or PropertyPath.rotation or PropertyPath.scale))
                {
                    ctx.Warnings.Add($"{ctx.Rel}: animation {name} channel {ch.LogicalIndex} animates {ch.TargetNodePath}; skipped");
                    continue;
                }
                // Paths holds the nodes reached from the imported scene, so a channel aimed at a
                // node outside that scene fails here too.
                if (ch.TargetNode is not { } node || !ctx.Paths.TryGetValue(node, out var path))
                    throw ctx.Fail($"animation {name} channel {ch.LogicalIndex} targets a bone that is not in the model");
                if (!curves.TryGetValue(path, out var curve))
                    curves[path] = curve = new BoneCurve(path);
                switch (ch.TargetNodePath)
                {
                    case PropertyPath.translation:
                        (curve.Positions, curve.PositionInterpolation) = VectorKeys(ch.GetTranslationSampler(), name, ctx);
                        break;
                    case PropertyPath.scale:
                        (curve.Scales, curve.ScaleInterpolation) = VectorKeys(ch.GetScaleSampler(), name, ctx);
                        break;
                    default:
                        var s = ch.GetRotationSampler();
                        curve.RotationInterpolation = Interpolation(s.InterpolationMode, name, ctx);
                        // Rotation keys are brought to unit length, since a quaternion of another
                        // length does not stand for a pure rotation.
                        curve.Rotations = [.. Keys(s).Select(k => new RotationKey(k.t, Quaternion.Normalize(k.v)))];
                        break;
                }
            }
            data.Curves.AddRange(curves.Values);
            // The sub-asset number is the count before the add, and so the clip's place in the
            // list: with three assets already there, this one ends in "#clip3". TryAdd comes
            // before the list is touched because a second animation of the same name must fail, as
            // the settings file refers to clips by name.
            if (!clips.TryAdd(name, (ctx.Sub("clip", ctx.SubAssets.Count), data)))
                throw ctx.Fail($"two animations are named {name}");
            ctx.SubAssets.Add((clips[name].Item1, data));
        }
        return clips;
    }

    static (VectorKey[], KeyInterpolation) VectorKeys(IAnimationSampler<Vector3> s, string clip, Context ctx) =>
        ([.. Keys(s).Select(k => new VectorKey(k.t, k.v))], Interpolation(s.InterpolationMode, clip, ctx));

    /// <summary>The key values; cubic keys keep their values and lose their tangents.</summary>
    static IEnumerable<(float t, T v)> Keys<T>(IAnimationSampler<T> s) =>
        s.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? s.GetCubicKeys().Select(k => (k.Key, k.Value.Item2))
            : s.GetLinearKeys().Select(k => (k.Key, k.Value));

    /// <summary>
    /// Runs once for each channel kept, so an animation with three cubic channels adds three
    /// warnings. Step stays step; linear and cubic both become linear, which fits Keys dropping the
    /// tangents.
    /// </summary>
    static KeyInterpolation Interpolation(AnimationInterpolationMode mode, string clip, Context ctx)
    {
        if (mode == AnimationInterpolationMode.CUBICSPLINE)
            ctx.Warnings.Add($"{ctx.Rel}: animation {clip} has cubic keys; they are played as straight lines");
        return mode == AnimationInterpolationMode.STEP ? KeyInterpolation.Step : KeyInterpolation.Linear;
    }

    /// <summary>
    /// The ".vanim" file beside the model, in the settings format, read line by line: "layer = "Name"" starts a
    /// layer, "state = {name, clip, loop, speed}" adds a state to it, "default = "state"" names its default; or
    /// "clip = {name, clip, layer, loop}" lines for a legacy clip component (with "play = "name"" for the clip it
    /// plays by itself). Clips are named by their animation names.
    /// </summary>
    static void AddController(string file, TemplateNode root, Dictionary<string, (string path, AnimationClipData data)> clips, Context ctx)
    {
        // "hero.glb" looks for "hero.vanim" in the same folder. Without that file the clips are
        // still imported, but the root gets no animator.
        string sidecar = Path.ChangeExtension(file, kControllerSuffix);
        if (!File.Exists(sidecar))
            return;
        string sideRel = Path.ChangeExtension(ctx.Rel, kControllerSuffix);
        var (pairs, _) = TemplateText.ParseSettings(File.ReadAllText(sidecar), sideRel);
        // The list node of states is kept beside its layer so that later "state" lines can append
        // to it directly.
        var layers = new List<(DataNode layer, DataNode states)>();
        var legacy = DataNode.List();
        string? play = null;
        string Where(string key) => $"{sideRel}: {key}";
        // Finds the clip of a state or legacy entry by its "clip" text, or by its own "name" when
        // "clip" is absent, so {name = "Walk"} plays the animation "Walk". The exception is built
        // here and not by ctx.Fail so that its message starts with the settings file's path.
        DataNode ClipRef(DataNode entry, string key, bool loop)
        {
            string? name = entry["clip"]?.Text ?? entry["name"]?.Text;
            if (name == null || !clips.TryGetValue(name, out var c))
                throw new FormatException($"{Where(key)} names clip {name ?? "(none)"}, which {ctx.Rel} does not have");
            // The wrap mode belongs to the clip, which other entries may share: one looping entry
            // makes it loop, and a later entry without loop does not undo that.
            if (loop)
                c.data.WrapMode = WrapMode.Loop;
            return DataNode.Ref(c.path);
        }
        foreach (var (key, v) in pairs)
        {
            switch (key)
            {
                case "layer" when v.Kind == DataKind.String:
                    {
                        var states = DataNode.List();
                        layers.Add((DataNode.Map().Set("name", v).Set("states", states), states));
                        break;
                    }
                // Order matters: a state belongs to the nearest "layer" line above it. With no
                // layer yet, or without a text name, the guard fails and the line ends in the
                // exception of the default case.
                case "state" when v.Kind == DataKind.Map && layers.Count > 0 && v["name"]?.Kind == DataKind.String:
                    {
                        bool loop = v["loop"] is { Kind: DataKind.Bool, Bool: true };
                        // The speed is taken when it is a number, whole or not; a missing speed or
                        // one of another kind becomes 1.0.
                        var s = DataNode.Map().Set("name", v["name"]!).Set("clip", ClipRef(v, key, loop)).Set("loop", DataNode.Of(loop))
                            .Set("speed", v["speed"] is { Kind: DataKind.Int or DataKind.Float } sp ? sp : DataNode.Of(1.0));
                        layers[^1].states.Items.Add(s);
                        break;
                    }
                case "default" when v.Kind == DataKind.String && layers.Count > 0:
                    layers[^1].layer.Set("default", v);
                    break;
                case "clip" when v.Kind == DataKind.Map && v["name"]?.Kind == DataKind.String:
                    {
                        bool loop = v["loop"] is { Kind: DataKind.Bool, Bool: true };
                        legacy.Items.Add(DataNode.Map().Set("name", v["name"]!).Set("clip", ClipRef(v, key, loop))
                            .Set("layer", v["layer"] is { Kind: DataKind.Int } l ? l : DataNode.Of(0L)).Set("loop", DataNode.Of(loop)));
                        break;
                    }
                case "play" when v.Kind == DataKind.String:
                    play = v.Text;
                    break;
                default:
                    throw new FormatException($"{Where(key)}: unknown or misplaced line {key} = {v}");
            }
        }
        // A single "layer" line counts as the state kind even when it has no states, so it cannot
        // stand beside "clip" lines.
        if (layers.Count > 0 && legacy.Items.Count > 0)
            throw new FormatException($"{sideRel}: states and legacy clips in one file; a model has one kind");
        if (layers.Count > 0)
            root.Components.Add(new ComponentData("StateAnimator", DataNode.Map().Set("layers", DataNode.List([.. layers.Select(l => l.layer)]))));
        else if (legacy.Items.Count > 0)
        {
            // "play" has effect together with "clip" lines alone: a file with nothing but "play"
            // adds no component.
            var props = DataNode.Map().Set("clips", legacy);
            if (play != null)
                props.Set("play", DataNode.Of(play));
            root.Components.Add(new ComponentData("ClipAnimator", props));
        }
    }
}
