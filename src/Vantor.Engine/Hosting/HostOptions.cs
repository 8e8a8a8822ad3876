using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Net;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Resources;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Hosting;

/// <summary>What a host is built from. Anything left null gets the headless default.</summary>
public sealed class HostOptions
{
    /// <summary>Default: a <see cref="ManualClock"/> stepping 1/60 s per frame headless, a system clock in a window.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Default: <see cref="RecordingBackend"/>.</summary>
    public IRenderBackend? Renderer { get; set; }

    /// <summary>Null runs headless.</summary>
    public IWindow? Window { get; set; }

    /// <summary>Default: <see cref="ScriptedInput"/>.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>Default: <see cref="SilentAudioDevice"/>.</summary>
    public IAudioDevice? Audio { get; set; }

    public PlatformInfo? Platform { get; set; }

    public BuiltinResources? Builtin { get; set; }

    /// <summary>Default: <see cref="HttpClientService"/>, made on first use.</summary>
    public IHttpService? Http { get; set; }

    /// <summary>Default: a <see cref="MemoryClipboard"/> (the window's host brings the desktop's).</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>
    /// Seed of <see cref="GameHost.Random"/>. Default: a fixed seed headless, so that runs repeat as the manual clock
    /// makes them repeat; a fresh one in a window.
    /// </summary>
    public int? RandomSeed { get; set; }

    /// <summary>The host stands for the development editor (<see cref="GameHost.IsEditor"/>); never so for the game, tests may ask for it.</summary>
    public bool Editor { get; set; }

    /// <summary>An editor host outside play: <see cref="GameHost.IsPlaying"/> stays false while it runs, as while a scene is edited. Needs <see cref="Editor"/>.</summary>
    public bool EditMode { get; set; }

    /// <summary>
    /// Frames follow one another without waiting: the target frame rate reaches no window and a headless host
    /// never sleeps. With a <see cref="ManualClock"/> every frame still moves game time by its fixed step.
    /// </summary>
    public bool Unpaced { get; set; }

    /// <summary>Colour the screen is cleared to before any camera draws.</summary>
    public Color ClearColor { get; set; } = Color.Black;
}
