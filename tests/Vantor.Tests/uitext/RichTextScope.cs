using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.FreeType;
using Vantor.TestSupport;
using Vantor.Tests.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

/// <summary>
/// Rich-text controls over the fake rasteriser in a release-mode interface scope (512 atlases): the interface
/// font is "fake.ttf", a counting loader answers image loads with the textures of <see cref="Image"/>, and
/// controls are made under a panel unless asked otherwise.
/// </summary>
public sealed class RichTextScope : IDisposable
{
    readonly IFreeTypeNative mPreviousNative = FreeTypeFontApi.Native;

    public RichTextScope(bool font = true, bool editor = false, bool editMode = false)
    {
        Ui = new UIScope(develop: false, scene: false, editor: editor, editMode: editMode);
        FreeTypeFontApi.Native = Fake;
        FontFactory.Reset();
        UIManager.fontPath = font ? "fake.ttf" : "";
        if (font)
            FontFactory.fontDic["fake_ttf.u"] = new CFont(FreeTypeFontApi.CreateFontContext([1]));
        UResourceManager.UseReadyLoader(Loader);
        var root = new SceneObject(Host.World, "Panel");
        Vantor.Engine.UI.RectTransform.Of(root);
        Panel = root.AddComponent<PanelManager>();
    }

    public UIScope Ui { get; }

    public Vantor.Engine.Hosting.GameHost Host => Ui.Host;

    public FakeFreeType Fake { get; } = new();

    public CountingResLoader Loader { get; } = new();

    public PanelManager Panel { get; }

    public List<(ELogType Type, string Msg)> Lines => Ui.Lines;

    /// <summary>A texture the loader hands out for <paramref name="path"/>.</summary>
    public Texture Image(string path, int w, int h)
    {
        var data = new TextureData { Name = path, Width = w, Height = h, Pixels = Vantor.Engine.Tests.Support.Png.Solid(w, h, 255, 255, 255) };
        Loader.Assets[path] = data;
        return (Texture)PanelManager.AssetAs(new CountedResource(path, data), typeof(Texture))!;
    }

    /// <summary>A control of the given size, pivot at its lower left unless given, under the panel unless <paramref name="orphan"/>.</summary>
    public CText Text(float w = 200, float h = 100, Vector2? pivot = null, bool rich = true, bool orphan = false, Action<CText>? set = null)
    {
        var obj = new SceneObject(Host.World, "Text");
        if (!orphan)
            obj.SetParent(Panel.SceneObject, false);
        var rt = Vantor.Engine.UI.RectTransform.Of(obj);
        rt.Pivot = pivot ?? Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        var ct = obj.AddComponent<CText>();
        ct.RichText = rich;
        set?.Invoke(ct);
        ct.Init();
        return ct;
    }

    /// <summary>Sets the text and runs the frame update's rebuild.</summary>
    public static CText Show(CText ct, string text)
    {
        ct.Value = text;
        ct.Refresh();
        return ct;
    }

    /// <summary>
    /// Clicks the control's link receiver at a point of its local space; the panel's root must be a screen canvas,
    /// on which local (0, 0) of a centred-anchor child is the screen's centre.
    /// </summary>
    public void ClickAt(CText ct, Vector2 local)
    {
        var size = new Vector2(Ui.Backend.ScreenWidth, Ui.Backend.ScreenHeight);
        var screen = new Vector2(size.X / 2 + local.X, size.Y / 2 - local.Y);
        Assert.True(ct.RectTransform.ScreenPointToLocal(screen, null, out var back));
        Assert.Equal(local, back, (a, b) => Vector2.Distance(a, b) < 1e-3f);
        var link = ct.SceneObject.GetComponent<TextLink>()!;
        link.OnPointerClick(new Vantor.Engine.UI.PointerEventData { Position = screen });
    }

    public void Dispose()
    {
        FontFactory.Reset();
        FreeTypeFontApi.Native = mPreviousNative;
        Ui.Dispose();
    }
}
