using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI.Immediate;

/// <summary>
/// The immediate-mode interface of one host. After the overlay canvases have drawn, every enabled
/// <see cref="IImmediateHandler"/> on an active object is called once per event of the frame: layout, then the
/// pointer events (primary button down, drag, up; the wheel), then repaint. Controls are laid out anew on every
/// call, in the order they are called; they draw only on repaint, through the drawing backend, on top of
/// everything else. A handler that throws is logged and the others still run.
/// </summary>
public sealed partial class ImmediateUI
{
    const int kTextCacheFrames = 600;

    readonly GameHost mHost;
    readonly ImmediateEvent mEvent = new();
    readonly List<DrawOp> mOps = new();
    readonly Dictionary<TextKey, TextBlock> mText = new();
    Font? mFont;
    bool mFontTried;
    int mFrame;
    int mHandler;

    internal ImmediateUI(GameHost host) => mHost = host;

    /// <summary>The event of the current call.</summary>
    public ImmediateEvent Event => mEvent;

    public ImmediateSkin Skin { get; } = new();

    /// <summary>The system clipboard: the window's on the desktop, the process's own headless.</summary>
    public IClipboard Clipboard => mHost.Clipboard;

    public int ScreenWidth => mHost.Renderer.ScreenWidth;

    public int ScreenHeight => mHost.Renderer.ScreenHeight;

    /// <summary>The interface font (<see cref="EngineFonts.InterfaceFontPath"/>, with the game's Chinese texts); the backend's default when it cannot be loaded.</summary>
    public Font? Font
    {
        get
        {
            if (!mFontTried)
            {
                mFontTried = true;
                mFont = LoadInterfaceFont(mHost.Renderer);
            }
            return mFont ?? mHost.Renderer.DefaultFont;
        }
    }

    static Font? LoadInterfaceFont(IRenderBackend backend)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(EngineFonts.InterfaceFontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("interface font missing: " + e.Message);
            return null;
        }
        var codepoints = FontCodepoints.Read(bytes);
        if (codepoints.Length == 0)
        {
            EngineLog.Error("interface font " + EngineFonts.kInterfaceFontFile + " maps no characters");
            return null;
        }
        return backend.LoadFont(bytes, 32, EngineFonts.kInterfaceFontFile, codepoints);
    }

    /// <summary>One frame's calls, after the overlay canvases have drawn.</summary>
    internal void Run(World world)
    {
        mFrame++;
        if (mFrame % kTextCacheFrames == 0)
            SweepText();
        var handlers = world.ImmediateHandlers;
        if (handlers.Count == 0)
            return;
        // kept for the next frame; a handler's call never runs another frame's
        var active = mActive;
        active.Clear();
        for (int i = 0; i < handlers.Count; i++)
            if (handlers[i] is { IsActiveAndEnabled: true } b && b is IImmediateHandler h)
                active.Add((b, h));
        if (active.Count == 0)
            return;
        try
        {
            RunHandlers(active);
        }
        finally
        {
            active.Clear();
        }
    }

    readonly List<(Behaviour B, IImmediateHandler H)> mActive = [];

    void RunHandlers(List<(Behaviour B, IImmediateHandler H)> active)
    {

        var input = mHost.InputState;
        var p = input.MousePosition;
        Dispatch(active, ImmediateEventKind.Layout, p, Vector2.Zero);
        if (input.WasPressed(MouseButton.Left))
            Dispatch(active, ImmediateEventKind.PointerDown, p, Vector2.Zero);
        if (input.IsDown(MouseButton.Left) && !input.WasPressed(MouseButton.Left) && input.MouseDelta != Vector2.Zero)
            Dispatch(active, ImmediateEventKind.PointerDrag, p, input.MouseDelta);
        if (input.WasReleased(MouseButton.Left))
        {
            Dispatch(active, ImmediateEventKind.PointerUp, p, Vector2.Zero);
            // a control gone before the release lets go as well
            mHot = default;
        }
        if (input.WheelDelta != 0)
            Dispatch(active, ImmediateEventKind.Scroll, p, new Vector2(0, input.WheelDelta));
        Dispatch(active, ImmediateEventKind.Repaint, p, Vector2.Zero);
    }

    void Dispatch(List<(Behaviour B, IImmediateHandler H)> active, ImmediateEventKind kind, Vector2 p, Vector2 delta)
    {
        foreach (var (b, h) in active)
        {
            if (!b.IsActiveAndEnabled)
                continue;
            mEvent.Set(kind, p, delta);
            BeginHandler(b.InstanceId);
            try
            {
                h.OnImmediateEvent(this);
            }
            catch (Exception e)
            {
                EngineLog.Exception("immediate interface of " + b, e);
            }
            EndHandler();
            if (kind == ImmediateEventKind.Repaint)
                Flush();
        }
    }

    // ---- drawing: a list per call, drawn at its end, so a window's background can go under its content ----

    enum OpKind
    {
        Rect,
        Text,
        Clip,
    }

    struct DrawOp
    {
        public OpKind Kind;
        public RectF Rect;
        public Color Color;
        public string? Text;
        public float Size;
        public bool HasClip;
    }

    bool Painting => mEvent.Kind == ImmediateEventKind.Repaint;

    int Reserve()
    {
        mOps.Add(new DrawOp { Kind = OpKind.Rect, Color = Color.Clear });
        return mOps.Count - 1;
    }

    void AddRect(RectF rect, Color color)
    {
        if (Painting && color.A > 0)
            mOps.Add(new DrawOp { Kind = OpKind.Rect, Rect = rect, Color = color });
    }

    void AddText(string text, Vector2 at, float size, Color color, bool bold)
    {
        if (!Painting || text.Length == 0)
            return;
        mOps.Add(new DrawOp { Kind = OpKind.Text, Rect = new RectF(at.X, at.Y, 0, 0), Text = text, Size = size, Color = color });
        if (bold)
            mOps.Add(new DrawOp { Kind = OpKind.Text, Rect = new RectF(at.X + 1, at.Y, 0, 0), Text = text, Size = size, Color = color });
    }

    void AddClip(RectF? clip)
    {
        if (Painting)
            mOps.Add(new DrawOp { Kind = OpKind.Clip, Rect = clip ?? default, HasClip = clip != null });
    }

    void Flush()
    {
        var backend = mHost.Renderer;
        var font = Font;
        bool clipped = false;
        try
        {
            foreach (var op in mOps)
            {
                switch (op.Kind)
                {
                    case OpKind.Rect:
                        if (op.Color.A > 0)
                            backend.DrawRect(op.Rect, op.Color);
                        break;
                    case OpKind.Text:
                        backend.DrawText(font, op.Text!, op.Rect.Position, op.Size, op.Color);
                        break;
                    case OpKind.Clip:
                        backend.SetClip(op.HasClip ? op.Rect : null);
                        clipped = op.HasClip;
                        break;
                }
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception("immediate interface drawing", e);
        }
        finally
        {
            if (clipped)
                backend.SetClip(null);
            mOps.Clear();
        }
    }

    // ---- text: measured once per text and size, lines split once ----

    readonly struct TextKey(string text, float size) : IEquatable<TextKey>
    {
        public readonly string Text = text;
        public readonly float Size = size;

        public bool Equals(TextKey other) => ReferenceEquals(Text, other.Text) && Size == other.Size;

        public override bool Equals(object? obj) => obj is TextKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Text), Size);
    }

    sealed class TextBlock
    {
        public required string[] Lines;
        public float Width;
        public float LineHeight;
        public int LastUsed;
    }

    static float LineHeightOf(float size) => MathF.Ceiling(size * 1.25f);

    TextBlock Measure(string text, float size)
    {
        var key = new TextKey(text, size);
        if (!mText.TryGetValue(key, out var block))
        {
            var lines = text.Split('\n');
            float width = 0;
            var font = Font;
            foreach (var line in lines)
                if (line.Length > 0)
                    width = MathF.Max(width, mHost.Renderer.MeasureText(font, line, size).X);
            block = new TextBlock { Lines = lines, Width = MathF.Ceiling(width), LineHeight = LineHeightOf(size) };
            mText[key] = block;
        }
        block.LastUsed = mFrame;
        return block;
    }

    /// <summary>The size a text takes in a style, padding included.</summary>
    public Vector2 MeasureText(string text, ImmediateStyle style)
    {
        var b = Measure(text ?? "", style.FontSize);
        return new Vector2(b.Width + (style.Bold ? 1 : 0), b.Lines.Length * b.LineHeight) + style.Padding * 2;
    }

    void SweepText()
    {
        List<TextKey>? stale = null;
        foreach (var (k, b) in mText)
            if (mFrame - b.LastUsed > kTextCacheFrames)
                (stale ??= new()).Add(k);
        if (stale != null)
            foreach (var k in stale)
                mText.Remove(k);
    }

    /// <summary>Texts measured and kept (a test hook for the cache's bounds).</summary>
    internal int CachedTextCount => mText.Count;
}
