using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Data;

/// <summary>
/// The settings of one scene: camera, ambient light and fog, lightmaps, height grid and model list.
/// The member names of the nested records are the element names of the scene info files.
/// </summary>
public partial class USceneData
{
    public UCameraData? mCamera;
    public UEnvironmentData? mEnvironment;
    public UHeightmapData? mHeightmapData;

    /// <summary>Folder of the lightmap textures, without the leading "Assets/".</summary>
    public string? LightmapPath { get; set; }

    /// <summary>The lightmap texture sets in file order; null when the scene has no light file.</summary>
    public ULightmapData[]? Lightmap { get; set; }

    /// <summary>Asset path of each model of the scene to its static flag.</summary>
    public Dictionary<string, bool> Objects { get; set; } = new();

    public enum ELightTime
    {
        Default = 0,
        Dawn = 1,
        Day = 2,
        Dusk = 3,
        Night = 4,
    }

    public class UCameraData
    {
        public Color mColor;
        public float mFar;
        public UBloomEffect mBloomEffect = new();
        public UColorCorrectionEffect mColorCorrectionEffect = new();

        public class UBloomEffect
        {
            public enum EResolution
            {
                Low = 0,
                High = 1,
            }

            public bool mEnable;
            public float mThreshold = 0.25f;
            public float mIntensity = 0.75f;
            public float mBlurSize = 1f;
            public EResolution mResolution = EResolution.Low;
            public int mBlurIterations = 1;
        }

        public class UColorCorrectionEffect
        {
            public bool mEnable;
            public float mColorTemp;
            public float mColorTint;
            public float mExposure = 1f;
            public float mSaturation = 1f;
            public AnimationCurve mCurveR = AnimationCurve.Linear(0, 0, 1, 1);
            public AnimationCurve mCurveG = AnimationCurve.Linear(0, 0, 1, 1);
            public AnimationCurve mCurveB = AnimationCurve.Linear(0, 0, 1, 1);
            public AnimationCurve mCurveRGB = AnimationCurve.Linear(0, 0, 1, 1);
        }
    }

    public class UEnvironmentData
    {
        public Color mAmbientLight;
        public bool mEnableFog;
        public Color mFogColor;
        public FogMode mFogMode;
        public float mLinearFogStart;
        public float mLinearFogEnd;
    }

    public class ULightmapData
    {
        public string? ColorMap;
        public string? DirMap;
        public string? ShadowMap;
    }

    public class UHeightmapData
    {
        public float mInterval;
        public float mStepX;
        public float mStepZ;
        public float mMinX;
        public float mMaxX;
        public float mMinY;
        public float mMaxY;
        public float mMinZ;
        public float mMaxZ;
        public List<Vector3> mData = new();
    }
}
