/*
 * Measures a frame of a script-driven panel. Setup fills a temporary resource folder, points the
 * static configuration, loader, font and script-reader state at prepared content, and lets Lua
 * open and fill the panel. Frame then calls the Lua step through a delegate made once and runs the
 * host, both as the benchmark and as Setup's warm-up. Much of the state is static and outlives an
 * instance, so Cleanup has to undo it.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.FreeType;
using Vantor.Scripting;
using Vantor.TestSupport;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.UI;

/// <summary>
/// One headless frame of the sample game's main panel on the recording backend, opened by its own script module
/// from the sample content: the login box, the radar, the chat filled to 200 rich-text lines, the list of 200
/// items and the minimap whose marker the script moves every frame. The anchor is the same host's frame with the
/// panel hidden.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkMainPanel
{
    const int kChatLines = 200;

    GameHost mHost = null!;
    ULuaEnv mEnv = null!;
    string mFolder = "";
    Func<string, byte[]?> mReader = null!;
    ULuaFunction mUpdate = null!;
    Action mStep = null!;

    /// <summary>
    /// Setup and Cleanup run separately for each value, so the two cases do not share a panel or a
    /// folder.
    /// </summary>
    [Params(true, false)]
    public bool Shown;

    [GlobalSetup]
    public void Setup()
    {
        string repo = EffectsTestScene.RepoRoot;
        // The fresh Guid keeps runs from meeting each other's files; Cleanup deletes the whole
        // folder.
        mFolder = Path.Combine(Path.GetTempPath(), "vantor-bench-main-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(mFolder, "data");
        mHost = new GameHost(new HostOptions { Platform = new PlatformInfo { DataFolder = data, PersistentDataFolder = Path.Combine(mFolder, "p") } });
        if (mHost.Renderer is not RecordingBackend)
            throw new InvalidOperationException("the benchmark needs the recording backend");
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true, IsCaChe = true, UILoadResIsAsyn = false };
        string res = USystemConfig.ResourceFolder;
        FileTree.Copy(Path.Combine(repo, "content/Resources"), res);
        // The built layouts go into the temporary copy, so the repository's content is not written
        // to.
        foreach (string name in new[] { "Main", "MainCell", "MainMarker" })
            LayoutBuild.BuildPanel(Path.Combine(repo, "content/layouts", name + ".txt"), Path.Combine(res, "Data", "bytes"));
        UIManager.Reset();
        UIManager.CreateInterfaceScene(mHost.World);
        UIManager.ReadUIConfig();
        var loader = new CountingResLoader();
        foreach (string tex in new[] { "ui/atlas/common.png", "ui/map/court_map.png" })
            loader.AddPng(tex, Path.Combine(repo, "content/Resources", tex));
        UResourceManager.UseReadyLoader(loader);
        UIManager.fontPath = "bench-main-panel.ttf";
        FontFactory.fontDic[UIManager.fontPath] = new CFont(FreeTypeFontApi.CreateFontContext(File.ReadAllBytes(Path.Combine(repo, "src/Vantor.Engine/Fonts/DejaVuSans.ttf"))));
        mReader = ULuaEnv.ScriptReader;
        string program = Path.Combine(repo, "content/Program");
        // Must be in place before the require below. Paths are taken relative to content/Program,
        // and a missing file answers null instead of throwing.
        ULuaEnv.ScriptReader = p => File.Exists(Path.Combine(program, p)) ? File.ReadAllBytes(Path.Combine(program, p)) : null;
        ULuaGen_AutoRegister.Register();
        mEnv = new ULuaEnv(true);
        mEnv.DoString($$"""
            MainPanel = require('Script.mainpanel')
            assert(MainPanel.Open(), 'the main panel did not open')
            for i = #MainPanel.lines + 1, {{kChatLines}} do
                MainPanel.Append('<$color=#66CCFF$>Mira<$/color$>: line ' .. i .. ' with a <$link=' .. i .. '$>link<$/link$>')
            end
            function BenchStep() MainPanel.Update(1 / 60) end
            """);
        mUpdate = mEnv.Global.Get<ULuaFunction>("BenchStep")!;
        mStep = mUpdate.Cast<Action>();
        // the slide-in tween done and the list bound
        for (int i = 0; i < 60; i++)
            Frame();
        var state = mEnv.DoString("return MainPanel.panel ~= nil, #MainPanel.lines");
        int items = UIManager.LayerList[1].GetComponentInChildren<UScrollList>()?.itemCount ?? 0;
        // The pattern needs exactly two results, the first being true. A missing list counts as 0
        // items and fails here too.
        if (state is not [true, var lines] || Convert.ToInt32(lines) != kChatLines || items != 200)
            throw new InvalidOperationException($"the main panel did not open with its chat and list: {string.Join(", ", state ?? [])}, {items} items");
        // Hidden only after the checks, so both cases carry the same chat and list. The Frame call
        // that follows takes the change of visibility out of the first measured frame.
        if (!Shown)
            mEnv.DoString("MainPanel.panel:SetVisible(false)");
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The script closes its panel while its environment is still alive, and one frame runs
        // before anything is torn down.
        mEnv.DoString("MainPanel.Close()");
        mHost.RunFrame();
        mUpdate.Dispose();
        mEnv.Dispose();
        ULuaEnv.ScriptReader = mReader;
        // Removed by the key Setup used, so this comes before UIManager is reset.
        FontFactory.fontDic.Remove(UIManager.fontPath);
        UResourceManager.Destroy();
        UIManager.Reset();
        mHost.Dispose();
        USystemConfig.ResetForTests();
        Directory.Delete(mFolder, true);
    }

    [Benchmark]
    public void Frame()
    {
        // The script moves first, so the host's frame works on this step's changes and not the
        // last one's.
        mStep();
        mHost.RunFrame();
    }
}
