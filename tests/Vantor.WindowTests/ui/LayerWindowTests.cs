using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;
using Vantor.TestSupport;

namespace Vantor.WindowTests.UI;

/// <summary>
/// Main panels of one layer drawn in the order of their sorting layers, above the boot's loading screen on layer 0,
/// and sprites of the sample atlas cut by the atlas table and sliced by the border table.
/// </summary>
[Collection("BootWindow")]
public class LayerWindowTests(BootWindowFixture window)
{
    const int kBarBottom = 100, kBarHeight = 100;

    /// <summary>A panel on the layer as the panel loader will open it: loaded under the layer, then made a main panel.</summary>
    static PanelManager OpenPanel(World world, int layer, string name)
    {
        var m = UIManager.instance!;
        m.SetActiveLayer(layer, true);
        var obj = new SceneObject(world, name);
        obj.SetParent(UIManager.LayerList[layer], false);
        var rect = RectTransform.Of(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var panel = obj.AddComponent<PanelManager>();
        m.AttachMainPanel(panel, layer);
        return panel;
    }

    static Image Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(parent.World, name);
        o.SetParent(parent, false);
        var rect = RectTransform.Of(o);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return o.AddComponent<Image>();
    }

    [WindowFact]
    public void Panels_of_a_layer_draw_by_their_sorting_layers_and_atlas_sprites_are_cut_and_sliced()
    {
        if (!Display.Require())
            return;
        var (first, second) = window.Run(host =>
        {
            var m = UIManager.instance!;
            while (UIManager.LayerList.Count < 3)
                m.AddLayer();
            var w = host.World;
            var red = OpenPanel(w, 2, "red");
            var green = OpenPanel(w, 2, "green");
            var blue = OpenPanel(w, 2, "blue");
            // three overlapping bars in creation order; only the sorting names can change who is on top
            Box(red.SceneObject, "bar", 100, kBarBottom, 500, kBarHeight).Color = new Color(1, 0, 0);
            Box(green.SceneObject, "bar", 300, kBarBottom, 500, kBarHeight).Color = new Color(0, 1, 0);
            Box(blue.SceneObject, "bar", 500, kBarBottom, 500, kBarHeight).Color = new Color(0, 0, 1);

            // the sample configuration and atlas, read as the game reads them
            string res = USystemConfig.ResourceFolder;
            FileTree.Copy(Path.Combine(AppContext.BaseDirectory, "SampleResources"), res);
            UIManager.ReadUIConfig();
            var atlas = host.Renderer.LoadTexture(UFileAccessor.ReadBinaryFile(UIManager.texturedic["ui/atlas/icon.png"].path)!, "common")!;
            var sprites = OpenPanel(w, 2, "sprites");
            var icon = UIManager.SynGetSprite("ui/atlas/icon.png", atlas)!;
            Box(sprites.SceneObject, "icon", 100, 300, 128, 64).Sprite = icon.sprite;
            var frames = new List<Vantor.UI.SpriteQuote>();
            foreach (var (x, y, fw, fh) in new[] { (300f, 300f, 64f, 64f), (400f, 300f, 200f, 120f) })
            {
                var img = Box(sprites.SceneObject, "frame", x, y, fw, fh);
                frames.Add(UIManager.SynGetSprite("ui/atlas/frame.png", atlas)!);
                img.Sprite = frames[^1].sprite;
                img.Type = ImageType.Sliced;
            }
            Assert.Same(frames[0], frames[1]);
            Assert.Equal(2, frames[0].index);
            host.RunFrame();
            string a = Pixels.Capture(host, "layer-sorting");
            m.SortCanvasSortLayerID(2, red.SortLayerID, 99);
            host.RunFrame();
            string b = Pixels.Capture(host, "layer-resorted");
            foreach (var p in new[] { red, green, blue, sprites })
            {
                m.RemoveCanvasSortLayerID(2, p.SortLayerID);
                m.SetActiveLayer(2, false);
                p.SceneObject.DestroyNow();
            }
            foreach (var q in frames.Append(icon))
                UIManager.ReleaseSprite(q);
            Assert.Empty(UIManager.mSpriteMap);
            return (a, b);
        });

        int barY = 720 - kBarBottom - kBarHeight / 2;
        Pixels.AssertColours(first,
            (200, barY, 255, 0, 0, "red alone"),
            (400, barY, 0, 255, 0, "green over red"),
            (550, barY, 0, 0, 255, "blue over both"),
            (900, barY, 0, 0, 255, "blue alone"),
            // the icon's four quarters, a 32x16 cut of the atlas from (2, 4) up, four times its size
            (132, 720 - 316, 230, 40, 40, "icon lower left"),
            (196, 720 - 316, 40, 60, 230, "icon lower right"),
            (132, 720 - 348, 40, 200, 60, "icon upper left"),
            (196, 720 - 348, 240, 220, 40, "icon upper right"),
            (104, 720 - 304, 230, 40, 40, "icon corner, no magenta from around the cut"),
            // the frames keep their 8-unit border at both sizes; the centre stretches
            (304, 720 - 332, 255, 255, 255, "small frame's left border"),
            (312, 720 - 332, 60, 60, 60, "small frame just inside its border"),
            (332, 720 - 332, 60, 60, 60, "small frame's centre"),
            (404, 720 - 360, 255, 255, 255, "large frame's left border"),
            (420, 720 - 360, 60, 60, 60, "large frame just inside its border"),
            (596, 720 - 360, 255, 255, 255, "large frame's right border"),
            (500, 720 - 416, 255, 255, 255, "large frame's top border"),
            (500, 720 - 360, 60, 60, 60, "large frame's centre"));
        // moved to the top, red covers what the others drew over it
        Pixels.AssertColours(second,
            (200, barY, 255, 0, 0, "red alone"),
            (400, barY, 255, 0, 0, "red over green"),
            (550, barY, 255, 0, 0, "red over both"),
            (700, barY, 0, 0, 255, "blue over green"),
            (132, 720 - 316, 230, 40, 40, "icon unchanged"));
    }
}
