using Vantor.Engine.Scene;
using Vantor.TestSupport;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.WindowTests;

/// <summary>The sample interface content the window tests draw from.</summary>
public static class SampleUi
{
    /// <summary>The sample resources beside the tests (configuration, atlas, map image).</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "SampleResources");

    /// <summary>Copies the sample resources into the resource folder; returns that folder.</summary>
    public static string Install()
    {
        string res = USystemConfig.ResourceFolder;
        FileTree.Copy(Folder, res);
        return res;
    }

    /// <summary>
    /// A development loader made after the resources were written and a second layer for panels; the boot's
    /// loading layer, returned, is hidden since it would cover them.
    /// </summary>
    public static SceneObject FreshPanelLayers()
    {
        UResourceManager.Destroy();
        Assert.True(UResourceManager.Create(true, null));
        var m = UIManager.instance!;
        while (UIManager.LayerList.Count < 2)
            m.AddLayer();
        var loading = UIManager.LayerList[0];
        loading.SetActive(false);
        return loading;
    }

    /// <summary>Destroys the panels' cached templates and forgets them: later tests count the templates.</summary>
    public static void ForgetTemplates()
    {
        foreach (var t in UIManager.UIMaxObj.Values.Concat(UIManager.UIMinObj.Values))
            t.go?.DestroyNow();
        UIManager.UIMaxObj.Clear();
        UIManager.UIMinObj.Clear();
    }

    /// <summary>A loader serving the sample textures at their paths (the atlas when none are named).</summary>
    public static CountingResLoader Loader(params string[] textures)
    {
        var loader = new CountingResLoader();
        foreach (string tex in textures.Length > 0 ? textures : ["ui/atlas/common.png"])
            loader.AddPng(tex, Path.Combine(Folder, tex));
        return loader;
    }
}
