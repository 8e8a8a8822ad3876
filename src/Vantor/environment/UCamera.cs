using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>The follow camera on "MainCamera": it becomes the core's main camera and follows the depth and water options.</summary>
public class UCamera : Behaviour
{
    /// <summary>The main camera component once it has set itself up; null before.</summary>
    public static UCamera? Instance { get; private set; }

    public bool EnableDepth { get; private set; } = true;

    public int WaterBlendMode { get; private set; }

    protected override void OnBegin()
    {
        UCore.MainCamera = GetComponent<Camera>();
        Instance = this;
        UEventDispatcher.AddEventListener<bool>(UGameEvents.E_Option_EnableCameraDepth, OnEnableCameraDepth);
        UEventDispatcher.AddEventListener<int>(UGameEvents.E_Option_EnableWaterBlend, OnEnableWaterBlend);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
        UEventDispatcher.RmvEventListener<bool>(UGameEvents.E_Option_EnableCameraDepth, OnEnableCameraDepth);
        UEventDispatcher.RmvEventListener<int>(UGameEvents.E_Option_EnableWaterBlend, OnEnableWaterBlend);
    }

    void OnEnableCameraDepth(bool enable) => EnableDepth = enable;

    void OnEnableWaterBlend(int mode) => WaterBlendMode = mode;
}
