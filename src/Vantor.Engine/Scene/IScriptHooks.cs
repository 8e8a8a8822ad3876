namespace Vantor.Engine.Scene;

/// <summary>
/// What a <see cref="ScriptBehaviour"/> forwards its life events to; a script's table of functions stands
/// behind it, so any of them may do nothing.
/// </summary>
public interface IScriptHooks
{
    void Awake();

    void Start();

    void OnEnable();

    void Update();

    void LateUpdate();

    void OnWillRenderObject();

    void OnDisable();

    void OnDestroy();
}
