using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

// Opening panels from layout files into the layers or the world-space interface, and closing them.
public partial class UIManager
{
    const string kLayoutFolder = "Data/bytes/";
    const string kLayoutExtension = ".byte";

    static string LayoutFile(string path) => kLayoutFolder + path + kLayoutExtension;

    /// <summary>Opens "Data/bytes/" + <paramref name="path"/> + ".byte" into layer 0, with no canvas of its own.</summary>
    public PanelManagerPort OpenUI(string path, bool active, bool IsCache)
    {
        if (LayerList.Count == 0)
        {
            ULogger.Error("Layer创建的层级为空");
            return new PanelManagerPort();
        }
        SetActiveLayer(0, true);
        return UILoader.LoadUIData(LayoutFile(path), active, LayerList[0].Transform, IsCache);
    }

    /// <summary>
    /// Opens the layout as a main panel of layer <paramref name="index"/>: a canvas of its own sorted above the
    /// layer's other panels. A layer index out of range is an error and opens into layer 0 as a plain panel;
    /// without any layer the error comes with a facade without panel.
    /// </summary>
    public PanelManagerPort OpenUI(string path, int index, bool active, bool IsCache)
    {
        string file = LayoutFile(path);
        if (LayerList.Count == 0)
        {
            ULogger.Error("Layer创建的层级为空");
            return new PanelManagerPort();
        }
        if (index < 0 || index >= LayerList.Count || index >= canvasList.Count)
        {
            SetActiveLayer(0, true);
            ULogger.Error("输入层级越界");
            return UILoader.LoadUIData(file, active, LayerList[0].Transform, IsCache);
        }
        SetActiveLayer(index, true);
        var port = UILoader.LoadUIData(file, active, LayerList[index].Transform, IsCache);
        if (EngineObject.IsAlive(port.panelmanager))
            AttachMainPanel(port.panelmanager!, index);
        return port;
    }

    /// <summary>Opens the layout under the world-space canvas (<see cref="CreateWorldUI"/> first); no layer, no sorting.</summary>
    public PanelManagerPort OpenWorldUI(string path, bool active, bool IsCache)
    {
        if (!EngineObject.IsAlive(WorldUICanvas))
        {
            ULogger.Error("UIManager.OpenWorldUI {0}: there is no world-space interface (CreateWorldUI)", path);
            return new PanelManagerPort();
        }
        return UILoader.LoadUIData(LayoutFile(path), active, WorldUICanvas!.Transform, IsCache);
    }

    /// <summary>Closes the panel through its facade.</summary>
    public void CloseUI(PanelManagerPort panelmanager)
    {
        if (panelmanager == null)
            ULogger.Error("panelmanager为空_ClosePanel");
        else
            panelmanager.ClosePanel();
    }
}
