namespace Vantor;

/// <summary>The shader property an effect component drives; the property's name is the member's name.</summary>
public enum EShaderProperties
{
    _TintColor = 0,
    _Cutoff = 1,
    _Color = 2,
    _EmissionColor = 3,
    _EmissionPower = 4,
    _MaskPow = 5,
    _Cutout = 6,
    _Speed = 7,
    _BumpAmt = 8,
}

/// <summary>A texture slot of a material; the slot's name is the member's name.</summary>
public enum ETextureShaderProperties
{
    _MainTex = 0,
    _DistortTex = 1,
    _Mask = 2,
    _Cutout = 3,
    _CutoutTex = 4,
    _Bump = 5,
    _BumpTex = 6,
    _EmissionTex = 7,
}
