using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

public partial class UIManager
{
    /// <summary>The most layers one <see cref="CreateLayer"/> adds: each is a camera and a canvas root, so a count from a script is bounded.</summary>
    public const int kMaxCreateLayers = 64;

    /// <summary>Adds layers until there are <paramref name="sum"/> − 1 more (nothing for 1 or less; more than <see cref="kMaxCreateLayers"/> is refused).</summary>
    public void CreateLayer(int sum)
    {
        if (sum > kMaxCreateLayers)
        {
            ULogger.Error("UIManager.CreateLayer({0}) refused: at most {1} layers are made at once", sum, kMaxCreateLayers);
            return;
        }
        for (int i = 1; i < sum; i++)
            AddLayer();
    }

    /// <summary>
    /// Appends layer k: "UILayer" + k under the root and its camera "UICamera" + k under the camera object, a copy
    /// of layer 0's camera at depth k + 2 and local z k × 250; both start inactive.
    /// </summary>
    public void AddLayer()
    {
        int k = LayerList.Count;
        string suffix = k.ToString(CultureInfo.InvariantCulture);
        var camObj = new SceneObject(World, kUICameraTag + suffix) { Layer = Layers.NameToLayer(kUILayerName) };
        camObj.SetParent(UICameraObj.IsAlive() ? UICameraObj : null, false);
        camObj.Transform.LocalPosition = Vector3.Zero;
        camObj.Transform.LocalScale = Vector3.One;
        var cam = camObj.AddComponent<Camera>();
        if (LayerList.Count > 0 && UICamera.IsAlive())
            cam.CopyFrom(UICamera!);
        cam.Depth = k + 2;
        var layer = MakeLayerObject(World, SceneObject, k, cam);
        camObj.Transform.LocalPosition = new Vector3(0, 0, k * kLayerCameraStep);
        LayerList.Add(layer);
        LayerActive.Add(true);
        CameraList.Add(camObj);
        layer.SetActive(false);
        camObj.SetActive(false);
        canvasList.Add(new List<Canvas>());
    }

    /// <summary>Shows a layer when its first main panel opens and hides it when its last one closes (never layer 0).</summary>
    public void SetActiveLayer(int index, bool active)
    {
        if (!IsLayer(index, "SetActiveLayer"))
            return;
        if (active)
        {
            if (canvasList[index].Count != 0 || !LayerActive[index])
                return;
            ShowLayer(index, true);
        }
        else
        {
            // the closing panel is still a child here, so one child means it was the last
            if (index == 0 || LayerList[index].ChildCount != 1)
                return;
            ShowLayer(index, false);
        }
    }

    /// <summary>Scripts' show or hide of a layer; showing waits for the layer's first panel unless it has one.</summary>
    public void SetLayerVisable(int index, bool active)
    {
        if (index < 0 || index >= LayerList.Count)
            return;
        if (active)
        {
            if (index == 0 || LayerList[index].ChildCount >= 1)
                ShowLayer(index, true);
            LayerActive[index] = true;
        }
        else
        {
            ShowLayer(index, false);
            LayerActive[index] = false;
        }
    }

    /// <summary>The layer object, or null when <paramref name="index"/> names no layer.</summary>
    public SceneObject? GetLayerObj(int index) => index >= 0 && index < LayerList.Count ? LayerList[index] : null;

    /// <summary>Takes a main panel's canvas out of its layer's order and renumbers the ones above it.</summary>
    public void RemoveCanvasSortLayerID(int index, int CanvasIndex)
    {
        if (!IsPosition(index, CanvasIndex, "RemoveCanvasSortLayerID"))
            return;
        var list = canvasList[index];
        list.RemoveAt(CanvasIndex);
        if (CanvasIndex == list.Count)
            return;
        Renumber(list, CanvasIndex);
    }

    /// <summary>Moves a main panel's canvas to <paramref name="TargetIndex"/> (the top when out of range) and renumbers the layer.</summary>
    public void SortCanvasSortLayerID(int index, int CanvasIndex, int TargetIndex)
    {
        if (!IsPosition(index, CanvasIndex, "SortCanvasSortLayerID"))
            return;
        var list = canvasList[index];
        var canvas = list[CanvasIndex];
        if (TargetIndex < 0 || TargetIndex >= list.Count - 1)
            TargetIndex = list.Count - 1;
        list.RemoveAt(CanvasIndex);
        list.Insert(TargetIndex, canvas);
        Renumber(list, 0);
    }

    /// <summary>
    /// Makes a panel just loaded under layer <paramref name="index"/> one of its main panels: a canvas of its own,
    /// sorted above the layer's other panels, with its particles and nested canvases sorted with it, and pointer
    /// hits. The panel loader calls this after loading the panel into the layer.
    /// </summary>
    internal void AttachMainPanel(PanelManager panel, int index)
    {
        panel.IsMainPanel = true;
        panel.LayerID = index;
        var obj = panel.SceneObject;
        var canvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        panel.mCanvas = canvas;
        canvas.OverrideSorting = true;
        int p = canvasList[index].Count;
        string name = p.ToString(CultureInfo.InvariantCulture);
        canvas.SortingLayerName = name;
        canvas.AdditionalShaderChannels |= ShaderChannels.TexCoord1;
        panel.SortLayerID = p;
        foreach (var particle in panel.Particles)
            if (particle.IsAlive())
                particle.SortingLayerName = name;
        foreach (var sub in panel.SubCanvaes)
        {
            if (!sub.IsAlive())
                continue;
            sub.OverrideSorting = true;
            sub.SortingLayerName = name;
        }
        canvasList[index].Add(canvas);
        if (obj.GetComponent<GraphicRaycaster>() == null)
            obj.AddComponent<GraphicRaycaster>();
        canvas.OverrideSorting = true;
    }

    static void Renumber(List<Canvas> list, int from)
    {
        for (int q = from; q < list.Count; q++)
        {
            var c = list[q];
            if (!c.IsAlive())
                continue;
            c.OverrideSorting = true;
            c.SortingLayerName = q.ToString(CultureInfo.InvariantCulture);
            c.GetComponent<PanelManager>()?.SetSubCanvas_ParticleSortLayerID(q);
        }
    }

    void ShowLayer(int index, bool active)
    {
        if (LayerList[index].IsAlive())
            LayerList[index].SetActive(active);
        if (index < CameraList.Count && CameraList[index].IsAlive())
            CameraList[index].SetActive(active);
    }

    bool IsLayer(int index, string op)
    {
        if (index >= 0 && index < LayerList.Count && index < canvasList.Count)
            return true;
        ULogger.Warn("UIManager.{0}: no layer {1} ({2} layers)", op, index, LayerList.Count);
        return false;
    }

    bool IsPosition(int index, int position, string op)
    {
        if (!IsLayer(index, op))
            return false;
        if (position >= 0 && position < canvasList[index].Count)
            return true;
        ULogger.Warn("UIManager.{0}: layer {1} has no canvas at {2} ({3} canvases)", op, index, position, canvasList[index].Count);
        return false;
    }
}
