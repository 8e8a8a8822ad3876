using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Immediate;

namespace Vantor;

/// <summary>
/// The in-game developer window, drawn with the immediate interface. With <see cref="UDebugManager.ShowFPS"/>
/// it shows the statistics text at the top of the screen; while <see cref="UDebugManager.DebugInfo"/> and the
/// log-window setting are on, a movable window lists the collected log lines by tab, with buttons to clear and
/// copy them, to dump the bundle registry and to measure the interface's texture memory. The debug manager
/// attaches and removes it (<see cref="UDebugManager.ShowDebugUI"/>).
/// </summary>
public class UDebugGUI : Behaviour, IImmediateHandler
{
    public const string kDumpLog = "../log/dump.log";
    const string kTextureLabel = "当前纹理所占内存大小为：";

    internal static readonly string[] mShowInfos = ["所有", "信息", "调试", "警告", "错误", "脚本"];

    static readonly Color kProfileColor = new(0.6f, 0.85f, 0.92f, 1f);
    static readonly Color kWarnColor = new(1, 1, 0, 1);

    // bits per pixel by the texture-format code; other codes count 0
    static readonly Dictionary<int, int> kBitsPerPixel = new()
    {
        [1] = 8, [2] = 16, [3] = 24, [4] = 32, [5] = 32, [7] = 16, [10] = 4, [12] = 8, [13] = 16, [14] = 32,
        [30] = 2, [31] = 2, [32] = 4, [33] = 4, [34] = 4, [35] = 4, [36] = 8,
    };

    // the overlay's own style: no background, bold, its own colour
    readonly ImmediateStyle mProfileStyle = new() { Bold = true, TextColor = kProfileColor, Padding = Vector2.Zero };

    // the shown text of each list entry, made once per message and prefix
    static readonly Dictionary<string, ConditionalWeakTable<string, string>> mRowTexts = new();

    internal RectF mErrorInfoWindowRC = new(100, 100, 800, 450);
    internal Vector2 mErrorInfoPos;
    internal bool mIsDrag;
    internal Vector2 mDragPos;
    internal Vector2 mWinSize;
    internal int mCurSelInfo;
    internal float mTotalTextureRom;
    internal string KorM = "K";

    SLogItem[] mRows = [];
    long mRowsVersion = -1;
    string mTextureText = kTextureLabel + "0K";
    string? mDroppedText;
    long mDroppedShown;
    bool mRestoreSize;

    protected override void OnEnable()
    {
        int w = Host.Renderer.ScreenWidth, h = Host.Renderer.ScreenHeight;
        mWinSize = new Vector2(w / 2, h / 2);
        mErrorInfoWindowRC = new RectF((w - w / 2) * 0.5f, (h - h / 2) * 0.5f, w / 2, h / 2);
    }

    // the window's content, made once: a lambda over the event's interface would be a new closure every event
    Action<int>? mContent;
    ImmediateUI? mUi;

    public void OnImmediateEvent(ImmediateUI ui)
    {
        int w = ui.ScreenWidth, h = ui.ScreenHeight;
        if (UDebugManager.ShowFPS)
            ui.Label(new RectF(w / 4 - 20, 0, 200, 200), UDebugManager.ProfileInfoText, mProfileStyle);
        if (!UDebugManager.DebugInfo || !USystemConfig.Instance.IsEnableLogWindow)
            return;
        Drag(ui.Event, w, h);
        if (ui.Event.Kind == ImmediateEventKind.Layout)
            TakeRows();
        mUi = ui;
        mErrorInfoWindowRC = ui.Window(1, mErrorInfoWindowRC, mContent ??= _ => Content(mUi!), "日志信息");
        if (mRestoreSize)
        {
            mRestoreSize = false;
            mErrorInfoWindowRC = mErrorInfoWindowRC with { Width = mWinSize.X, Height = mWinSize.Y };
        }
    }

    /// <summary>The window follows a drag that began on it, kept fully on the screen.</summary>
    void Drag(ImmediateEvent e, int w, int h)
    {
        var p = e.PointerPosition;
        var r = mErrorInfoWindowRC;
        switch (e.Kind)
        {
            case ImmediateEventKind.PointerDown when p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height:
                mIsDrag = true;
                mDragPos = p;
                break;
            case ImmediateEventKind.PointerUp:
                mIsDrag = false;
                break;
            case ImmediateEventKind.PointerDrag when mIsDrag:
                float x = r.X - (mDragPos.X - p.X), y = r.Y - (mDragPos.Y - p.Y);
                if (x < 0)
                    x = 0;
                else if (x + r.Width > w)
                    x = w - r.Width;
                if (y < 0)
                    y = 0;
                else if (y + r.Height > h)
                    y = h - r.Height;
                mErrorInfoWindowRC = r with { X = x, Y = y };
                mDragPos = p;
                break;
        }
    }

    void TakeRows()
    {
        var list = UDebugManager.mErrorInfoList;
        long version = list.Version;
        if (version == mRowsVersion)
            return;
        mRowsVersion = version;
        mRows = list.ToArray();
        long dropped = list.Dropped;
        if (dropped != mDroppedShown)
        {
            mDroppedShown = dropped;
            mDroppedText = dropped > 0 ? dropped + " older lines dropped" : null;
        }
    }

    void Content(ImmediateUI ui)
    {
        mCurSelInfo = ui.SelectionGrid(mCurSelInfo, mShowInfos, 5);
        ui.BeginHorizontal();
        if (ui.Button("清空"))
        {
            UDebugManager.mErrorInfoList.Clear();
            mRestoreSize = true;
        }
        if (ui.Button("复制"))
            ui.Clipboard.Text = CopyAll();
        if (ui.Button("Dump"))
            Dump();
        if (ui.Button("退出"))
            UDebugManager.DebugInfo = false;
        ui.EndHorizontal();

        mErrorInfoPos = ui.BeginScrollView(mErrorInfoPos, mWinSize.X, mWinSize.Y, false, true);
        ui.Label(mTextureText);
        if (ui.Button("Refresh", 60))
            Refresh();
        var label = ui.Skin.Label;
        label.Bold = true;
        if (mCurSelInfo == 1)
        {
            label.TextColor = Color.Green;
            ui.Label(UDebugManager.ProfileInfoText);
            ui.Label(UDebugManager.ProfileDetailText);
        }
        else
        {
            if (mDroppedText != null)
                ui.Label(mDroppedText);
            foreach (var item in mRows)
            {
                if (Row(item.mType) is not { } row || !Array.Exists(row.Tabs, t => t == mCurSelInfo))
                    continue;
                ui.BeginHorizontal();
                label.TextColor = row.Color;
                ui.Label(RowText(row.Prefix, item.mMsg ?? ""));
                if (ui.Button("复制", 60))
                    ui.Clipboard.Text = item.mMsg ?? "";
                ui.EndHorizontal();
            }
        }
        label.Bold = false;
        ui.EndScrollView();
    }

    /// <summary>The tabs an entry shows on, its prefix and its colour; null for levels never shown.</summary>
    internal static (int[] Tabs, string Prefix, Color Color)? Row(ELogType type) => type switch
    {
        ELogType.eLT_Debug => ([0, 2], "Debug: ", Color.White),
        ELogType.eLT_Info => ([0, 2], "Info: ", Color.White),
        ELogType.eLT_Warn => ([0, 3], "Warn: ", kWarnColor),
        ELogType.eLT_Error => ([0, 4], "Error: ", Color.Red),
        ELogType.eLT_ScriptError => ([0, 5], "Error: ", Color.Red),
        _ => null,
    };

    static string RowText(string prefix, string msg)
    {
        if (!mRowTexts.TryGetValue(prefix, out var texts))
            mRowTexts[prefix] = texts = new ConditionalWeakTable<string, string>();
        return texts.GetValue(msg, m => prefix + m);
    }

    string CopyAll()
    {
        var sb = new StringBuilder();
        foreach (var item in UDebugManager.mErrorInfoList.ToArray())
            sb.Append(item.mMsg).Append('\n');
        return sb.ToString();
    }

    static void Dump()
    {
        string path = UFileAccessor.GetPath(kDumpLog);
        try
        {
            UCoreUtil.CreateFile(path, null);
            UCoreUtil.AppendFile(path, Encoding.Default.GetBytes(UBundleManager.Dump() + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ULogger.Error("Dump: {0} cannot be written: {1}", path, e.Message);
        }
    }

    /// <summary>
    /// Sums the textures of the active images with a sprite under "UIRoot", once per image (a shared texture
    /// counts for each). Without "UIRoot" the sum is 0.
    /// </summary>
    internal void Refresh()
    {
        long bytes = 0;
        if (Host.World.Find(Vantor.UI.UILuaBehaviour.UIManager.kRootName) is { } root)
            foreach (var image in root.GetComponentsInChildren<Image>())
                if (image.IsActiveAndEnabled && image.Sprite is { } sprite)
                    bytes += TextureBytes(sprite.Texture);
        mTotalTextureRom = bytes / 1024f;
        KorM = "K";
        if (mTotalTextureRom >= 1024)
        {
            mTotalTextureRom /= 1024;
            KorM = "Mb";
        }
        mTextureText = kTextureLabel + mTotalTextureRom + KorM;
    }

    /// <summary>Width × height × bits per pixel / 8 for a plain two-dimensional texture, else 0.</summary>
    internal static long TextureBytes(Texture? texture)
    {
        if (texture == null || texture.IsTargetImage)
            return 0;
        return (long)texture.Width * texture.Height * BitsPerPixel(FormatCode(texture.Format)) / 8;
    }

    /// <summary>The texture-format code of the bits-per-pixel table for our pixel layouts (0 for one without a code).</summary>
    internal static int FormatCode(TexelFormat format) => format switch
    {
        TexelFormat.Alpha8 => 1,
        TexelFormat.RGB24 => 3,
        TexelFormat.RGBA32 => 4,
        _ => 0,
    };

    internal static int BitsPerPixel(int code) => kBitsPerPixel.GetValueOrDefault(code);
}
