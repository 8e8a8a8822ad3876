using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.UI;

/// <summary>
/// An actor-preview job: the interface manager renders <see cref="mRenderObject"/> into <see cref="mTexture"/>
/// every frame with the job's own ambient light, reflection and preview light, at the slot of its place in the
/// manager's list. The texture belongs to the widget that made the job.
/// </summary>
public class RenderTask
{
    public const float kDefaultAmbient = 0.6764706f;

    public RenderTexture? mTexture;

    public IActor? mRenderObject;

    /// <summary>Reflection cube map while this job renders; may be none.</summary>
    public Cubemap? mCubeMap;

    /// <summary>Elevation of the camera above the orbit plane, in degrees.</summary>
    public float Angle;

    /// <summary>Height of the point the camera looks at.</summary>
    public float offset_Y;

    public Color ambColor;

    public Color difColor;

    /// <summary>Reflection intensity while rendering.</summary>
    public float Intensity;

    public float difIntensity;

    /// <summary>True: the preview light shines with <see cref="difColor"/>; false: it is off for this job.</summary>
    public bool SceneLight;

    /// <summary>Turning speed, for the widget's automatic turn.</summary>
    public float RotateSpeed;

    /// <summary>Turn of the camera around the vertical axis, in degrees.</summary>
    public float Angle_Y;

    /// <summary>The slot the actor was last placed at.</summary>
    public int index;

    public RenderTask()
    {
        ambColor = new Color(kDefaultAmbient, kDefaultAmbient, kDefaultAmbient, 1);
        difColor = ambColor;
        SceneLight = true;
    }

    public RenderTask(RenderTexture? texture, IActor? actor, float angle, float y, Cubemap? cubeMap, Color ambientColor,
        float intensity, bool sceneLight, Color lightColor, float lightIntensity) : this() =>
        Init(texture, actor, angle, y, cubeMap, ambientColor, intensity, sceneLight, lightColor, lightIntensity);

    public void Init(RenderTexture? texture, IActor? actor, float angle, float y, Cubemap? cubeMap, Color ambientColor,
        float intensity, bool sceneLight, Color lightColor, float lightIntensity)
    {
        mTexture = texture;
        mRenderObject = actor;
        Angle = angle;
        offset_Y = y;
        mCubeMap = cubeMap;
        ambColor = ambientColor;
        Intensity = intensity;
        SceneLight = sceneLight;
        difColor = lightColor;
        difIntensity = lightIntensity;
    }
}
