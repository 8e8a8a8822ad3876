/*
 * Builds canvases, rectangles and images in a scene and plays mouse clicks on them, so interface
 * tests can state a layout in a few lines. Rect does the shared work of creating and placing a
 * child, and Image adds a coloured picture to it. Click scripts the input and runs the host's
 * frames itself.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.Support;

/// <summary>Small builders for interface trees in tests.</summary>
public static class UITree
{
    public static Canvas Canvas(World world, string name, int sortingOrder = 0, bool raycaster = true)
    {
        var obj = new SceneObject(world, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // Passing false gives a canvas without a raycaster, for tests that need one lacking it.
        if (raycaster)
            obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child with a rectangle: anchors both at <paramref name="anchor"/>, pivot likewise unless given.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(parent.World, name);
        // The parent is set before the rectangle values, so these are written to an object already
        // in its final place in the tree.
        obj.SetParent(parent, keepWorld: false);
        var rt = RectTransform.Of(obj);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // With the pivot equal to the anchor, an anchor of (0, 0) and position (10, 20) puts the
        // rectangle's own corner 10 and 20 from the parent's.
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var img = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>Presses the left button at <paramref name="press"/> and releases it at <paramref name="release"/> over two frames.</summary>
    public static void Click(TestHost t, Vector2 press, Vector2? release = null)
    {
        // The cast requires a host whose input is scripted; with another input source it throws.
        var input = (ScriptedInput)t.Host.Input;
        input.Enqueue(s =>
        {
            s.MousePosition = press;
            s.SetButton(MouseButton.Left, true);
        });
        input.Enqueue(s =>
        {
            s.MousePosition = release ?? press;
            s.SetButton(MouseButton.Left, false);
        });
        // One frame for each queued step: press and release must be seen in separate frames, and
        // both have been handled when this returns.
        t.Host.RunFrames(2);
    }
}
