using System.Buffers;
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.UI;

/// <summary>A component with a member of every kind a layout can set.</summary>
public class LayoutProbe : Behaviour
{
    public int I = 5;
    public float F = 5f;
    public short S = 5;
    public byte B = 5;
    public bool Flag;
    public string Text = "keep";
    public ImageType Kind = ImageType.Tiled;
    public long Long;
    public Vector2 V;
    public Color C;
    public float[]? Arr;
    public List<int>? List;
    public List<Color>? Colors;
    public Image? Ref;
    public SceneObject? Obj;
    public Sprite? Sprite;
    public LayoutNode? Node;
    public List<LayoutNode>? Nodes;
    public readonly int Fixed = 1;

    public int Property { get; set; }

    public int ReadOnly { get; } = 9;

    /// <summary>How often the editor-change step ran.</summary>
    public int EditorHeard;

    protected override void OnEditorChanged() => EditorHeard++;
}

/// <summary>A record that holds itself, alone and in a list: a layout can nest it as deep as its file goes.</summary>
public sealed class LayoutNode
{
    public LayoutNode? Next;
    public List<LayoutNode>? Items;
}

/// <summary>
/// A headless interface host for layout tests: the sample atlas and its configuration loaded, a counting loader
/// that serves the atlas texture, templates and asynchronous loading off unless a test turns them on, and the
/// probe component registered.
/// </summary>
public sealed class LayoutScope : IDisposable
{
    public const string kAtlas = "ui/atlas/common.png";

    public LayoutScope(bool scene = false, bool develop = true, bool editor = false, Vantor.Engine.Audio.IAudioDevice? audio = null)
    {
        Ui = new UIScope(develop, scene, editor, audio);
        UTypeCache.Register(typeof(LayoutProbe));
        string from = Path.Combine(AppContext.BaseDirectory, "SampleResources");
        FileTree.Copy(from, Ui.Res);
        UIManager.ReadUIConfig();
        Loader = new CountingResLoader();
        Loader.AddPng(kAtlas, Path.Combine(from, "ui", "atlas", "common.png"));
        UResourceManager.UseReadyLoader(Loader);
        Setting.IsCaChe = false;
        Setting.UILoadResIsAsyn = false;
        ULanguage.mStringMap.Clear();
    }

    public UIScope Ui { get; }

    public CountingResLoader Loader { get; }

    public ULocalSetting Setting => USystemConfig.Instance;

    public World World => Ui.Host.World;

    /// <summary>Scene objects at the world's root, the interface's own left out.</summary>
    public int Roots => World.RootObjects.Count;

    public PanelManagerPort Read(byte[] bytes, string path = "Data/bytes/Test.byte") =>
        UIDeserializer.Deserializer(path, bytes, true, null, bytes.Length >= 4 && BitConverter.ToInt32(bytes, 0) == 1 ? 1 : 0);

    public PanelManagerPort Build(UIPanelConfig panel, string path = "Data/bytes/Test.txt") =>
        UILoader.LoadTextUIData(path, UILayoutJson.WritePanel(panel), true, null);

    public void Dispose()
    {
        ULanguage.mStringMap.Clear();
        Ui.Dispose();
    }
}

/// <summary>Records written and hand-made layout files.</summary>
public static class Layouts
{
    static Layouts() => UTypeCache.Register(typeof(LayoutProbe));

    public static UIClassConfig Rec(params (string Name, object? Value)[] members)
    {
        var r = new UIClassConfig();
        foreach (var (n, v) in members)
            r.MemberDic[n] = v;
        return r;
    }

    public static UIGameObject Obj(string name, string[]? children = null, params (string Type, UIClassConfig Record)[] components)
    {
        var o = new UIGameObject { objname = name, IsActive = true };
        o.Child_List.AddRange(children ?? []);
        foreach (var (t, r) in components)
            o.CompoentsDic[t] = r;
        return o;
    }

    public static UIPanelConfig Panel(string root, params (string Id, UIGameObject Obj)[] objects)
    {
        var p = new UIPanelConfig { UIName = "Test", UIroot = root };
        foreach (var (id, o) in objects)
            p.GameObjectDic[id] = o;
        return p;
    }

    public static string Probe => typeof(LayoutProbe).FullName!;

    /// <summary>A file of one root object named "Root" with one probe whose member list is written by <paramref name="members"/>.</summary>
    public static byte[] ProbeFile(Action<ArrayBufferWriter<byte>> members, string type = "")
    {
        var w = new ArrayBufferWriter<byte>();
        w.Write<byte>([1, 0, 0, 0]);
        UISerializer.SerializerInt(w, 0);
        UISerializer.SerializerFloat(w, 0);
        UISerializer.SerializerInt(w, 1);
        UISerializer.SerializerString(w, "Root");
        UISerializer.SerializerBool(w, true);
        UISerializer.SerializerInt(w, 1);
        UISerializer.SerializerString(w, type.Length > 0 ? type : Probe);
        members(w);
        return w.WrittenSpan.ToArray();
    }

    /// <summary>A member list of the given members, each a name and its value's bytes.</summary>
    public static Action<ArrayBufferWriter<byte>> Members(params (string Name, byte[] Value)[] members) => w =>
    {
        UISerializer.SerializerInt(w, members.Length);
        foreach (var (n, v) in members)
        {
            UISerializer.SerializerString(w, n);
            w.Write(v);
        }
    };

    /// <summary>The bytes of one value as the writer gives them.</summary>
    public static byte[] Value(object value)
    {
        var w = new ArrayBufferWriter<byte>();
        UISerializer.SerializerObject(w, value);
        return w.WrittenSpan.ToArray();
    }

    public static LayoutProbe ProbeOf(PanelManagerPort port) => port.panelmanager!.SceneObject.GetComponent<LayoutProbe>()!;
}

/// <summary>The sample Demo panel as the layout builder makes it.</summary>
public static class DemoPanel
{
    public static string Sources => Path.Combine(Vantor.Tests.environment.EffectsWorld.RepoRoot, "content", "layouts");

    static byte[]? sBytes;
    static byte[]? sGuid;

    /// <summary>Demo.byte built by the tool (once per run) into a folder of its own.</summary>
    public static byte[] Bytes
    {
        get
        {
            Build();
            return sBytes!;
        }
    }

    /// <summary>The identifier file the tool built beside <see cref="Bytes"/>.</summary>
    public static byte[] Guid
    {
        get
        {
            Build();
            return sGuid!;
        }
    }

    static void Build()
    {
        if (sBytes != null)
            return;
        string dir = Directory.CreateTempSubdirectory("vantor-demo-").FullName;
        try
        {
            Vantor.Tools.LayoutBuilder.LayoutBuild.BuildPanel(Path.Combine(Sources, "Demo.txt"), dir);
            sGuid = File.ReadAllBytes(Path.Combine(dir, "Demo_Guid.guid"));
            sBytes = File.ReadAllBytes(Path.Combine(dir, "Demo.byte"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    public static byte[] Text => File.ReadAllBytes(Path.Combine(Sources, "Demo.txt"));
}
