using System.Diagnostics;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Net;
using Vantor.Engine.Physics;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Resources;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;
using Vantor.Engine.Storage;
using Vantor.Engine.Timing;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Immediate;

namespace Vantor.Engine.Hosting;

/// <summary>
/// Owns the world and the services and runs the frame loop. Each frame, in this order:
/// 1 time, 2 window events (close, focus → pause hook), 3 input and the interface's pointer events,
/// 4 start hooks then per-frame hooks, then normal-phase tweens, 5 routine steps, 6 animation components advanced,
/// 7 late per-frame hooks, then late-phase tweens, 8 audio,
/// 9 drawing (cameras with their canvases, 2D pass, overlay canvases, immediate interface, screenshot),
/// 10 end-of-frame waits (the frame drawn, not yet presented), then present, 11 end-of-frame destroys.
/// One host runs per process; it is <see cref="Current"/> from construction until disposed.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    readonly IWindow? mWindow;
    IHttpService? mHttp;
    StoredSettings? mSettings;
    string? mScreenshotPath;
    bool mShutDown;
    readonly bool mEditMode;
    readonly bool mUnpaced;
    bool mFocused = true;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        mWindow = options.Window;
        Time = new FrameTime(options.Clock ?? (mWindow != null ? new SystemClock() : new ManualClock()));
        Renderer = options.Renderer ?? new RecordingBackend();
        mInput = options.Input ?? new ScriptedInput();
        Audio = options.Audio ?? new SilentAudioDevice();
        Platform = options.Platform ?? new PlatformInfo();
        Builtin = options.Builtin ?? new BuiltinResources();
        mHttp = options.Http;
        ClearColor = options.ClearColor;
        IsEditor = options.Editor;
        mEditMode = options.Editor && options.EditMode;
        Random = new Random(options.RandomSeed ?? (mWindow != null ? System.Random.Shared.Next() : kHeadlessSeed));
        Routines = new RoutineRunner(Time);
        World = new World(this);
        Physics = new PhysicsScene();
        Interface = new InterfaceSystem(World, Renderer);
        Clipboard = options.Clipboard ?? new MemoryClipboard();
        ImmediateUI = new ImmediateUI(this);
        RenderTexturePool = new RenderTexturePool(Renderer);
        UIShaders.EnsureRegistered();
        if (Current is { mShutDown: false })
            EngineLog.Warning("a second engine host was made; the new one becomes current");
        Current = this;
        mUnpaced = options.Unpaced;
        if (mWindow != null && mUnpaced)
            mWindow.SetTargetFrameRate(0);
        else if (mWindow != null)
            Time.TargetFrameRateChanged += mWindow.SetTargetFrameRate;
    }

    /// <summary>The running host (the one made last and not yet disposed).</summary>
    public static GameHost? Current { get; private set; }

    public FrameTime Time { get; }

    /// <summary>The random seed a headless host takes unless told otherwise (tests give it to window hosts too, to repeat).</summary>
    public const int kHeadlessSeed = 20_240_601;

    /// <summary>The engine's source of fresh random seeds (a particle system's automatic seed); main thread only.</summary>
    public Random Random { get; }

    /// <summary>The colliders, casts and trigger contacts of this host.</summary>
    public PhysicsScene Physics { get; }

    public World World { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The playing tweens, advanced after the per-frame hooks (normal phase) and the late ones (late phase).</summary>
    public TweenRunner Tweens { get; } = new();

    /// <summary>Pointer hit tests and pointer events of the canvases.</summary>
    public InterfaceSystem Interface { get; }

    public IRenderBackend Renderer { get; }

    /// <summary>The immediate-mode interface drawn over everything (<see cref="IImmediateHandler"/>).</summary>
    public ImmediateUI ImmediateUI { get; }

    /// <summary>The system clipboard: the desktop's in a window, the process's own headless.</summary>
    public IClipboard Clipboard { get; }

    /// <summary>The temporary render textures (<see cref="RenderTexture.GetTemporary"/>).</summary>
    public RenderTexturePool RenderTexturePool { get; }

    /// <summary>
    /// Whether the game wants to keep running while its window is in the background. Stored: the desktop frame loop
    /// never stops for a lost focus (the pause hooks still run).
    /// </summary>
    public bool RunInBackground { get; set; }

    /// <summary>The engine is running the game: always for a live host, except an editor host in edit mode (<see cref="HostOptions.EditMode"/>).</summary>
    public bool IsPlaying => !mShutDown && !mEditMode;

    /// <summary>Running inside the development editor: never on the desktop; a test host may stand for it (<see cref="HostOptions.Editor"/>).</summary>
    public bool IsEditor { get; }

    /// <summary>The source polled at the start of every frame; a test may put a scripted one in front of the window.</summary>
    public IInputSource Input
    {
        get => mInput;
        set => mInput = value ?? throw new ArgumentNullException(nameof(value));
    }

    IInputSource mInput;

    public InputState InputState { get; } = new();

    public IAudioDevice Audio { get; }

    public PlatformInfo Platform { get; }

    public BuiltinResources Builtin { get; }

    /// <summary>The ambient colour the lit shaders add to the scene's directional light.</summary>
    public LightingSettings Lighting { get; } = new();

    /// <summary>Quality switches (levels, shadows, filtering, vertical sync).</summary>
    public QualitySettings Quality { get; } = new();

    public IWindow? Window => mWindow;

    public bool IsHeadless => mWindow == null;

    public Color ClearColor { get; set; }

    public IHttpService Http => mHttp ??= new HttpClientService();

    /// <summary>The key/value store in the persistent data folder, opened on first use.</summary>
    public StoredSettings Settings => mSettings ??= StoredSettings.InFolder(Platform.PersistentDataFolder);

    /// <summary>True between losing and regaining the foreground.</summary>
    public bool IsPaused => !mFocused;

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to stop after the current frame; quit hooks run at shut-down.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Tells the host the application lost or regained the foreground; fires the pause hook on a change.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == mFocused)
            return;
        mFocused = focused;
        World.RunPause(!focused);
    }

    /// <summary>Writes the frame drawn next (or the current one, before its drawing phase) to a PNG file.</summary>
    public void RequestScreenshot(string path) => mScreenshotPath = Path.GetFullPath(path);
}
