using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;

namespace Vantor;

// Materials and shaders by resource path, callbacks after fixed steps, the shadow switch and combat feedback.
public partial class UActor
{
    /// <summary>The pick-up attractor an actor started last.</summary>
    public static ParticleAttractorFollowPlayBhv? particleAttractorFollowPlay;

    // Shaders loaded by path are held while the model's materials use them, so a tidy cannot drop them.
    Dictionary<string, IResource?>? mReplaceShaders;

    protected Dictionary<string, IResource?> ReplaceShaders => mReplaceShaders ??= new(StringComparer.Ordinal);

    static readonly Vector3 kDamageTextLift = new(0, 2, 0);

    /// <summary>Every material of the model replaced by the material at that resource path.</summary>
    public void ReplaceMaterial(string material) => ReplaceMaterialOf(kDefaultMaterial, material);

    public void ReplaceMaterial(string part, string material) => ReplaceMaterialOf(part, material);

    void ReplaceMaterialOf(string key, string path)
    {
        if (mEntity == null || LoadMaterial(path) is not { } loaded)
            return;
        ResetMaterialOf(key, false);
        ReplaceMaterials[key] = loaded.res;
        if (key == kDefaultMaterial)
            mEntity.ReplaceMaterial(loaded.material);
        else
            mEntity.ReplaceMaterial(key, loaded.material);
    }

    /// <summary>Undoes the replacement; <paramref name="resetKey"/> also forgets the key.</summary>
    public void ResetMaterial(bool resetKey) => ResetMaterialOf(kDefaultMaterial, resetKey);

    public void ResetMaterial(string part, bool resetKey) => ResetMaterialOf(part, resetKey);

    void ResetMaterialOf(string key, bool resetKey)
    {
        if (mEntity != null)
        {
            if (key == kDefaultMaterial)
                mEntity.ResetMaterial(resetKey);
            else
                mEntity.ResetMaterial(key, resetKey);
        }
        Release(mReplaceMaterials, key, resetKey);
    }

    /// <summary>The material at that resource path added on top of the model's own.</summary>
    public void AddMaterial(string material) => AddMaterialOf(kDefaultMaterial, material);

    public void AddMaterial(string part, string material) => AddMaterialOf(part, material);

    void AddMaterialOf(string key, string path)
    {
        if (mEntity == null || LoadMaterial(path) is not { } loaded)
            return;
        RmvMaterialOf(key, false);
        AdditionMaterials[key] = loaded.res;
        if (key == kDefaultMaterial)
            mEntity.AddMaterial(loaded.material);
        else
            mEntity.AddMaterial(key, loaded.material);
    }

    public void RmvMaterial(bool resetKey) => RmvMaterialOf(kDefaultMaterial, resetKey);

    public void RmvMaterial(string part, bool resetKey) => RmvMaterialOf(part, resetKey);

    void RmvMaterialOf(string key, bool resetKey)
    {
        if (mEntity != null)
        {
            if (key == kDefaultMaterial)
                mEntity.RmvMaterial(resetKey);
            else
                mEntity.RmvMaterial(key, resetKey);
        }
        Release(mAdditionMaterials, key, resetKey);
    }

    /// <summary>The material resource at a path; a path that does not load or holds no material is given back and answers null.</summary>
    static (IResource res, Material material)? LoadMaterial(string path)
    {
        var res = UResourceManager.SynLoadResource<MaterialData>(path);
        if (res == null)
            return null;
        if (res.Res is MaterialData md && md.IsAlive)
            return (res, TemplateInstantiator.ToMaterial(md));
        ULogger.Error("{0} holds no material", path);
        UResourceManager.UnloadResource(res);
        return null;
    }

    static void Release(Dictionary<string, IResource?>? held, string key, bool resetKey)
    {
        if (held == null || !held.TryGetValue(key, out var res))
            return;
        UResourceManager.UnloadResource(res);
        if (resetKey)
            held.Remove(key);
        else
            held[key] = null;
    }

    /// <summary>The shader registered as <paramref name="name"/>, else the one at the resource path <paramref name="shader"/>, for every material of the model.</summary>
    public void ReplaceShader(string name, string shader) => ReplaceShaderOf(kDefaultMaterial, name, shader);

    public void ReplaceShader(string part, string name, string shader) => ReplaceShaderOf(part, name, shader);

    void ReplaceShaderOf(string key, string name, string path)
    {
        if (mEntity == null)
            return;
        IResource? held = null;
        Shader? s = UShaderManager.FindShader(name) is { } registered ? Shader.FromAsset(registered) : null;
        if (s == null)
        {
            held = UResourceManager.SynLoadResource<ShaderAsset>(path);
            if (held == null)
                return;
            if (held.Res is not ShaderAsset { IsAlive: true } asset)
            {
                ULogger.Error("{0} holds no shader", path);
                UResourceManager.UnloadResource(held);
                return;
            }
            s = Shader.FromAsset(asset);
        }
        if (key == kDefaultMaterial)
            mEntity.ReplaceShader(s);
        else
            mEntity.ReplaceShader(key, s);
        // the shader replaced before is no longer used by the materials
        Release(mReplaceShaders, key, true);
        if (held != null)
            ReplaceShaders[key] = held;
    }

    /// <summary>The model's shaders back; a shader loaded by path for it is given back now.</summary>
    public void ResetShader(bool resetKey) => ResetShaderOf(kDefaultMaterial, resetKey);

    public void ResetShader(string part, bool resetKey) => ResetShaderOf(part, resetKey);

    void ResetShaderOf(string key, bool resetKey)
    {
        if (mEntity != null)
        {
            if (key == kDefaultMaterial)
                mEntity.ResetShader(resetKey);
            else
                mEntity.ResetShader(key, resetKey);
        }
        Release(mReplaceShaders, key, true);
    }

    /// <summary>Calls <paramref name="cb"/> after <paramref name="frames"/> fixed steps (at once for 0 or less), unless the model's host component goes first.</summary>
    public void AddCallbackInFrames(Action cb, int frames) => Defer(cb, frames);

    public void AddCallbackInFrames(Action<object?> cb, object? arg1, int frames) =>
        Defer(cb == null ? null : () => cb(arg1), frames);

    public void AddCallbackInFrames(Action<object?, object?> cb, object? arg1, object? arg2, int frames) =>
        Defer(cb == null ? null : () => cb(arg1, arg2), frames);

    public void AddCallbackInFrames(Action<object?, object?, object?> cb, object? arg1, object? arg2, object? arg3, int frames) =>
        Defer(cb == null ? null : () => cb(arg1, arg2, arg3), frames);

    public void AddCallbackInFrames(Action<object?, object?, object?, object?> cb, object? arg1, object? arg2, object? arg3, object? arg4, int frames) =>
        Defer(cb == null ? null : () => cb(arg1, arg2, arg3, arg4), frames);

    void Defer(Action? call, int frames)
    {
        if (call == null)
            return;
        Behaviour? host = mBehaviour.IsAlive() ? mBehaviour : UCore.GameEnv;
        if (!host.IsAlive())
        {
            // no component to wait on: only a call due at once can be made
            if (frames <= 0)
                call();
            else
                ULogger.Warn("no host for a deferred callback of actor {0}; dropped", GUID);
            return;
        }
        host!.StartRoutine(CallAfterFixedSteps(call, frames));
    }

    static IEnumerator CallAfterFixedSteps(Action call, int frames)
    {
        for (int n = 0; n < frames; n++)
            yield return WaitForFixedStep.Instance;
        call();
    }

    /// <summary>Switches the model's simple shadow when its root carries one.</summary>
    public void EnableShadow(bool enable)
    {
        if (mEntity?.GetComponent(typeof(USimpleShadow)) is USimpleShadow shadow && shadow.IsAlive())
            shadow.Enabled = enable;
    }

    /// <summary>A floating damage text from the asset at that path, 2 units above the actor's position; needs no model.</summary>
    public void ShowDamageText(string asset, string text, int fontSize, bool isBlod, Color color)
    {
        var obj = UResourceManager.SynLoadInstance<SceneObjectTemplate>(asset);
        if (obj == null)
            return;
        obj.LocalTrans = mLocalTrans + kDamageTextLift;
        if (obj.GetComponentInChildren(typeof(UDamageText), false) is UDamageText damage)
            damage.SetDamage(obj, text, fontSize, isBlod, color);
        else
            UResourceManager.UnloadInstance(obj);
    }

    /// <summary>Starts the pick-up effect on the model toward <paramref name="target"/>'s object.</summary>
    public void OnParticleFollowPlayer(UObjectBase? target, int grad)
    {
        if (mEntity?.GameEntity is not { } go || !go.IsAlive() || target?.GameEntity is not { } to || !to.IsAlive())
            return;
        var attractor = go.GetComponent<ParticleAttractorFollowPlayBhv>() ?? go.AddComponent<ParticleAttractorFollowPlayBhv>();
        particleAttractorFollowPlay = attractor;
        attractor.Init(to.Transform, grad, null);
    }
}
