using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Base of agents placed with the level editing tool: overridable hooks, started and stepped by the engine.
/// The tool's drawing and validation hooks have no tool here; <see cref="Validate"/> stands for its validation.
/// </summary>
public class UAgentProxy : Behaviour
{
    public SceneObject? mObject;
    public bool mIsInited;

    public virtual void OnInit() => mIsInited = true;

    public virtual void ApplyAttributeChanged() => mIsInited = true;

    public virtual void CancelAttributeChanged() => mIsInited = true;

    public virtual string GetAgentType() => "UAgent";

    public virtual void OnSelected() { }

    public virtual void OnUnselected() { }

    public virtual void OnUpdateAtribute() { }

    public virtual void OnStart() { }

    public virtual void OnUpdate() { }

    public virtual void OnRenderNormal() { }

    public virtual void OnRenderSelected() { }

    /// <summary>What the editing tool does when it checks the component's settings.</summary>
    public void Validate()
    {
        if (!mIsInited)
            OnInit();
        OnUpdateAtribute();
    }

    protected override void OnBegin() => OnStart();

    protected override void OnFrame() => OnUpdate();
}
