using Vantor.Engine.Scene;

namespace Vantor.Engine.Tests.Support;

/// <summary>Records every hook it receives, with the frame it came in.</summary>
public class Probe : Behaviour
{
    public List<string> Hooks { get; } = new();

    /// <summary>Shared journal for order checks across several probes.</summary>
    public List<string>? Journal { get; set; }

    void Note(string hook)
    {
        Hooks.Add(hook);
        Journal?.Add(SceneObject.Name + ":" + hook);
    }

    protected override void OnWake() => Note("wake");

    protected override void OnEnable() => Note("enable");

    protected override void OnDisable() => Note("disable");

    protected override void OnBegin() => Note("begin");

    protected override void OnFrame() => Note("frame");

    protected override void OnLateFrame() => Note("late");

    protected override void OnAppPause(bool paused) => Note("pause:" + paused);

    protected override void OnAppQuit() => Note("quit");

    protected override void OnDestroyed() => Note("destroyed");
}
