using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.UI.UILuaBehaviour;

public partial class UIManager
{
    const string kResourcesPrefix = "assets/resources/";

    static readonly List<ResQuote> sUnheld = new();

    /// <summary>
    /// The shared sprite of <paramref name="path"/> (not normalised here), made from <paramref name="tex"/> on the
    /// first request: the atlas rectangle of <see cref="texturedic"/> (or the whole texture), the border of
    /// <see cref="spritedic"/>, pivot at the centre, 100 pixels per unit. Its count is raised by one.
    /// </summary>
    public static SpriteQuote? SynGetSprite(string path, Texture? tex)
    {
        if (path == null)
        {
            ULogger.Error("SynGetSprite: no path");
            return null;
        }
        if (!mSpriteMap.TryGetValue(path, out var quote))
        {
            quote = new SpriteQuote { path = path, sprite = MakeSprite(path, tex) };
            mSpriteMap[path] = quote;
        }
        quote.index++;
        return quote;
    }

    static Sprite? MakeSprite(string path, Texture? tex)
    {
        if (!tex.IsAlive())
            return null;
        var border = spritedic.TryGetValue(path, out var b) ? new Vector4(b.x, b.y, b.z, b.w) : Vector4.Zero;
        var rect = texturedic.TryGetValue(path, out var place)
            ? new RectF(place._x, place._y, place._w, place._h)
            : new RectF(0, 0, tex!.Width, tex.Height);
        return new Sprite("Sprite: " + path, tex!, rect)
        {
            Pivot = new Vector2(0.5f, 0.5f),
            PixelsPerUnit = 100f,
            Border = border,
        };
    }

    /// <summary>Lowers the sprite's count; the last release destroys the sprite. A release at count 0 is refused.</summary>
    public static void ReleaseSprite(SpriteQuote? spriteQuote)
    {
        if (spriteQuote == null)
        {
            ULogger.Warn("ReleaseSprite: no sprite");
            return;
        }
        if (spriteQuote.index <= 0)
        {
            ULogger.Warn("ReleaseSprite: {0} is not held", spriteQuote.path);
            return;
        }
        spriteQuote.index--;
        if (spriteQuote.index > 0)
            return;
        spriteQuote.sprite?.Destroy();
        if (mSpriteMap.TryGetValue(spriteQuote.path, out var mapped) && mapped == spriteQuote)
            mSpriteMap.Remove(spriteQuote.path);
    }

    /// <summary>
    /// Hands the shared resource of <paramref name="path"/> to <paramref name="GetResTask"/>, loading it first when
    /// needed (asynchronously when <paramref name="IsAsyn"/>); the count is raised after the callback, so the
    /// callback sees it before the increment. A failed load gives an entry without a resource.
    /// </summary>
    public static void SynGetRes(string path, Action<ResQuote>? GetResTask, bool IsAsyn)
    {
        if (path == null)
        {
            ULogger.Error("SynGetRes: no path");
            return;
        }
        if (path.StartsWith(kResourcesPrefix, StringComparison.Ordinal))
            path = path.Replace(kResourcesPrefix, string.Empty, StringComparison.Ordinal);
        if (mResMap.TryGetValue(path, out var quote))
        {
            Hand(quote, GetResTask);
            return;
        }
        if (IsAsyn)
        {
            string key = path;
            UResourceManager.LoadResource<AssetObject>(key, (_, _, res) => Arrive(key, res, GetResTask));
            return;
        }
        Arrive(path, UResourceManager.SynLoadResource<AssetObject>(path), GetResTask);
    }

    static void Arrive(string path, IResource? res, Action<ResQuote>? task)
    {
        if (mResMap.TryGetValue(path, out var mapped))
        {
            // another request for the path finished first: one entry per path, so the late answer's reference
            // goes back (the loader counts one per answer, even when both answers are the same resource)
            if (res != null)
                UResourceManager.UnloadResource(res);
            Hand(mapped, task);
            return;
        }
        var quote = new ResQuote { res = res, path = path };
        mResMap[path] = quote;
        Hand(quote, task);
    }

    static void Hand(ResQuote quote, Action<ResQuote>? task)
    {
        try
        {
            task?.Invoke(quote);
        }
        catch (Exception e)
        {
            // the caller may have kept the entry before failing, so it is counted all the same
            ULogger.Error("SynGetRes {0}: the callback failed: {1}", quote.path, e.Message);
        }
        quote.index++;
        if (quote.mDeclined > 0)
        {
            quote.index -= quote.mDeclined;
            quote.mDeclined = 0;
        }
    }

    /// <summary>
    /// Called from a <see cref="SynGetRes"/> callback that no longer wants the entry (its panel closed while the
    /// load ran): the reference is given back as soon as it is counted.
    /// </summary>
    internal static void Decline(ResQuote quote) => quote.mDeclined++;

    /// <summary>Lowers the count by one; the entry stays until <see cref="ReleaseAllRes"/>. A release at count 0 is refused.</summary>
    public static void ReleaseRes(ResQuote? resQuote)
    {
        if (resQuote == null)
        {
            ULogger.Warn("ReleaseRes: no resource");
            return;
        }
        if (resQuote.index <= 0)
        {
            ULogger.Warn("ReleaseRes: {0} is not held", resQuote.path);
            return;
        }
        resQuote.index--;
    }

    /// <summary>Unloads every shared resource whose count is 0 and restarts the release timer.</summary>
    public static void ReleaseAllRes()
    {
        sUnheld.Clear();
        foreach (var quote in mResMap.Values)
            if (quote.index == 0)
                sUnheld.Add(quote);
        foreach (var quote in sUnheld)
        {
            if (quote.res != null)
                UResourceManager.UnloadResource(quote.res);
            mResMap.Remove(quote.path);
        }
        sUnheld.Clear();
        ResClearTime = 0f;
    }
}
