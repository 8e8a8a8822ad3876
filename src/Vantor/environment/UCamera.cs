using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>The follow camera on "MainCamera": it becomes the core's main camera and follows the depth and water options.</summary>
public class UCamera : Behaviour
{
    public bool EnableDepth { get; private set; } = true;

    public int WaterBlendMode { get; private set; }

    protected override void OnBegin()
    {
        UCore.MainCamera = GetComponent<Camera>();
        UEventDispatcher.AddEventListener<bool>(UGameEvents.E_Option_EnableCameraDepth, OnEnableCameraDepth);
        UEventDispatcher.AddEventListener<int>(UGameEvents.E_Option_EnableWaterBlend, OnEnableWaterBlend);
    }

    protected override void OnDestroyed()
    {
        UEventDispatcher.RmvEventListener<bool>(UGameEvents.E_Option_EnableCameraDepth, OnEnableCameraDepth);
        UEventDispatcher.RmvEventListener<int>(UGameEvents.E_Option_EnableWaterBlend, OnEnableWaterBlend);
    }

    void OnEnableCameraDepth(bool enable) => EnableDepth = enable;

    void OnEnableWaterBlend(int mode) => WaterBlendMode = mode;
}
