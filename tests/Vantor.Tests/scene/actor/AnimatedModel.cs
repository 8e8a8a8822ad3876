using Vantor.Engine.Animation;
using Vantor.Engine.Scene;
using Vantor.Tests.resources;
using Vantor.Tools.SkillTableBuilder;

namespace Vantor.Tests.Scene.Actor;

/// <summary>
/// A model object with an animation state component (states idle, attack, loop, hide, swing of one second each, and cast of two)
/// and its animation-data folder under the resource folder, written by the skill-table tool.
/// </summary>
sealed class AnimatedModel : IDisposable
{
    public const string kAsset = "Models/Hero_lod2.glb";
    public const string kFolder = "models/hero_anibytes";

    public BundleWorld W { get; } = new();
    public SceneObject Root { get; private set; } = null!;
    public StateAnimator? Anim { get; private set; }
    public AniEventScript Aes { get; private set; } = null!;

    public AnimatedModel()
    {
        AniEventScript.ResetCachesForTests();
    }

    /// <summary>The model object, named as a pooled copy of a graphic-level variant is.</summary>
    public AnimatedModel Make(string name = "Hero_lod2(Clone)", bool withAnimator = true)
    {
        Root = W.Host.Make(name);
        var body = new SceneObject(W.Host.World, "Body");
        body.SetParent(Root, false);
        if (withAnimator)
        {
            Anim = body.AddComponent<StateAnimator>();
            int layer = Anim.AddLayer("Base");
            Anim.AddState(layer, "idle", new AnimationClip("idle") { Length = 1 }, loop: true);
            Anim.AddState(layer, "attack", new AnimationClip("attack") { Length = 1 }, loop: false);
            Anim.AddState(layer, "loop", new AnimationClip("loop") { Length = 1, WrapMode = WrapMode.Loop }, loop: true);
            Anim.AddState(layer, "hide", new AnimationClip("hide") { Length = 1 }, loop: false);
            Anim.AddState(layer, "swing", new AnimationClip("swing") { Length = 1 }, loop: false);
            Anim.AddState(layer, "cast", new AnimationClip("cast") { Length = 2 }, loop: false);
        }
        Aes = Root.AddComponent<AniEventScript>();
        return this;
    }

    public void Map(string text) => Put(kFolder + "/hero.bytes", text);

    /// <summary>A clip table from its JSON entries (the text inside "entries": [ ... ]).</summary>
    public void Table(string clip, string entries)
    {
        string json = Path.Combine(W.Host.Folder, clip + ".json");
        File.WriteAllText(json, "{ \"entries\": [" + entries + "] }");
        SkillTableJson.BuildFile(json, W[kFolder + "/" + clip + ".bytes"]);
    }

    public void Put(string rel, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(W[rel])!);
        File.WriteAllText(W[rel], text);
    }

    /// <summary>Plays a state and advances the animator and every skill manager by <paramref name="seconds"/> in steps.</summary>
    public void Play(string state, float seconds, float step = 0.05f)
    {
        Anim!.Play(state);
        Run(seconds, step);
    }

    public void Run(float seconds, float step = 0.05f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += step)
        {
            Anim!.Advance(step);
            foreach (var m in Aes.SkillManagers.Values.ToArray())
                m.Update(step);
        }
    }

    public void Dispose()
    {
        AniEventScript.ResetCachesForTests();
        W.Dispose();
    }
}
