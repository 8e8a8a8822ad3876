using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.UI.UILuaBehaviour;

public partial class PanelManager
{
    const string kResourcesPrefix = "assets/resources/";

    /// <summary>
    /// Loads a resource for the panel through the interface manager and keeps its reference until the panel
    /// closes: the path lower-cased without "assets/resources/". <paramref name="ResTask"/> gets the loaded resource;
    /// an answer arriving after the close is given back at once and <paramref name="ResTask"/> is not called.
    /// </summary>
    public void SynGetRes(string path, Action<IResource?> ResTask, bool IsAsyn)
    {
        if (path == null || ResTask == null)
        {
            ULogger.Error("PanelManager.SynGetRes: {0}", path == null ? "no path" : "no callback for " + path);
            return;
        }
        path = path.ToLowerInvariant();
        if (path.StartsWith(kResourcesPrefix, StringComparison.Ordinal))
            path = path.Replace(kResourcesPrefix, string.Empty, StringComparison.Ordinal);
        UIManager.SynGetRes(path, quote =>
        {
            // a load that finishes after the close gives its reference back and calls no one
            if (IsClose || IsDestroyed)
            {
                UIManager.Decline(quote);
                return;
            }
            mResList.Add(quote);
            ResTask(quote.res);
        }, IsAsyn);
    }

    /// <summary>
    /// Loads a sprite for the panel: its atlas texture (the texture table's entry for the path, else the path
    /// itself) through <see cref="SynGetRes"/>, then the shared sprite cut from it. Both references are kept until
    /// the panel closes. Nothing for an empty path; <paramref name="SpriteTask"/> is not called when the texture
    /// cannot be loaded.
    /// </summary>
    public void SynGetSprite(string path, Action<Sprite?> SpriteTask, bool IsAsyn)
    {
        if (string.IsNullOrEmpty(path))
            return;
        string key = UCoreUtil.AssetPathNormalize(path);
        string texture = UIManager.texturedic.TryGetValue(key, out var entry) && !string.IsNullOrEmpty(entry.path) ? entry.path : key;
        SynGetRes(texture, res =>
        {
            if (AssetAs(res, typeof(Texture)) is not Texture tex)
                return;
            var quote = UIManager.SynGetSprite(key, tex);
            if (quote == null)
                return;
            mSpriteList.Add(quote);
            SpriteTask?.Invoke(quote.sprite);
        }, IsAsyn);
    }

    /// <summary>Gives back every resource reference and then every sprite reference of the panel.</summary>
    public void ReleasRes()
    {
        foreach (var quote in mResList)
            UIManager.ReleaseRes(quote);
        mResList.Clear();
        foreach (var quote in mSpriteList)
            UIManager.ReleaseSprite(quote);
        mSpriteList.Clear();
    }

    /// <summary>
    /// Loads one asset of <paramref name="type"/> for the panel; an empty path or "none" does nothing. Animator
    /// controllers (paths ending in "controller") always load synchronously.
    /// </summary>
    public void GetAssetFromPath(string path, Type type, Action<object?> GetAssetTask)
    {
        if (string.IsNullOrEmpty(path) || path == "none")
            return;
        bool asyn = USystemConfig.Instance.UILoadResIsAsyn;
        if (type == typeof(Sprite))
            SynGetSprite(path, s => GetAssetTask(s), asyn);
        else
            SynGetRes(path, r =>
            {
                if (r != null)
                    GetAssetTask(AssetAs(r, type));
            }, asyn && !path.EndsWith("controller", StringComparison.Ordinal));
    }

    /// <summary>
    /// The engine object a loaded resource gives for a member of <paramref name="type"/>: its texture, material or
    /// mesh made from the loaded data (once per asset). Null, with a warning, when the resource holds another kind.
    /// </summary>
    internal static object? AssetAs(IResource? res, Type type)
    {
        if (res?.Res is not { } asset)
            return null;
        object? made = asset switch
        {
            TextureData t when type.IsAssignableFrom(typeof(Texture)) => TemplateInstantiator.ToTexture(t),
            MaterialData m when type.IsAssignableFrom(typeof(Material)) => TemplateInstantiator.ToMaterial(m),
            MeshData m when type.IsAssignableFrom(typeof(Mesh)) => TemplateInstantiator.ToMesh(m),
            _ when type.IsInstanceOfType(asset) => asset,
            _ => null,
        };
        if (made == null)
            ULogger.Warn("{0} holds a {1}, which gives no {2}", res.RelativePath ?? asset.Name, asset.GetType().Name, type.Name);
        return made;
    }
}
