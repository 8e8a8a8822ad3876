# water: shallow to deep colour by the depth under the surface, from the baked "_DeepMap" over the water's
# box (USE_DEEP_MAP) or the depth texture "_GDepthTexture" (USE_CAMERA_DEPTH); scrolling waves, the
# reflection cube map "_ReflectionTex" (USE_WATER_REFLECTION) and shore foam (USE_WATER_FOAM); fogged like "Vantor/Lit"
name = "Vantor/Scene/SimpleWater"
renderQueue = 3000
---
#tags RenderType=Transparent
#property _ShallowColor color 0.35 0.8 0.75 0.55
#property _DeepColor color 0.02 0.15 0.35 0.95
#property _FoamColor color 1 1 1 1
#property _DeepMap texture
#property _ReflectionTex cubemap
#property _WaveScale4 vector
#property _FoamScale4 vector
#property _WaveOffset vector
#property _FoamOffset vector
#property _BBoxMin vector
#property _BBoxMax vector
#property _EnvCubeMapPos vector
#property _MaxDeep float 5
#property _UseDepthTransparency float 0
#keywords USE_CAMERA_DEPTH USE_DEEP_MAP USE_WATER_REFLECTION USE_WATER_FOAM
#shader vertex
in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 worldPos;
void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
in vec3 worldPos;
uniform vec4 _ShallowColor;
uniform vec4 _DeepColor;
uniform vec4 _FoamColor;
uniform sampler2D _DeepMap;
uniform samplerCube _ReflectionTex;
uniform sampler2D _GDepthTexture;
uniform vec4 _WaveScale4;
uniform vec4 _FoamScale4;
uniform vec4 _WaveOffset;
uniform vec4 _FoamOffset;
uniform vec4 _BBoxMin;
uniform vec4 _BBoxMax;
uniform float _MaxDeep;
uniform float _UseDepthTransparency;
uniform vec4 _ScreenParams;
uniform vec4 _ProjectionParams;
uniform vec3 _WorldSpaceCameraPos;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
out vec4 finalColor;
const float kTau = 6.2831853;
vec3 ApplyFog(vec3 c, vec3 at)
{
    if (_FogParams.x < 0.5)
        return c;
    float d = distance(at, _WorldSpaceCameraPos);
    float f;
    if (_FogParams.x < 1.5)
        f = (_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001);
    else if (_FogParams.x < 2.5)
        f = exp(-_FogParams.w * d);
    else
        f = exp(-(_FogParams.w * d) * (_FogParams.w * d));
    return mix(_FogColor.rgb, c, clamp(f, 0.0, 1.0));
}

float eyeDepth(float d)
{
    float n = _ProjectionParams.y, f = _ProjectionParams.z;
    return 2.0 * n * f / (f + n - (d * 2.0 - 1.0) * (f - n));
}
void main()
{
    // 0 at the shore, 1 at the deepest
    float deep = 1.0;
#if defined(USE_DEEP_MAP)
    vec2 box = max(_BBoxMax.xz - _BBoxMin.xz, vec2(1e-4));
    deep = texture(_DeepMap, (worldPos.xz - _BBoxMin.xz) / box).r;
#elif defined(USE_CAMERA_DEPTH)
    float scene = eyeDepth(texture(_GDepthTexture, gl_FragCoord.xy / _ScreenParams.xy).r);
    deep = clamp((scene - eyeDepth(gl_FragCoord.z)) / max(_MaxDeep, 1e-4), 0.0, 1.0);
#endif
    vec2 wave = vec2(sin((worldPos.x * _WaveScale4.x + _WaveOffset.x) * kTau), sin((worldPos.z * _WaveScale4.y + _WaveOffset.y) * kTau));
    vec3 n = normalize(vec3(wave.x * 0.08, 1.0, wave.y * 0.08));
    vec4 c = mix(_ShallowColor, _DeepColor, deep);
    c.rgb *= 0.92 + 0.08 * (wave.x * wave.y);
#ifdef USE_WATER_REFLECTION
    vec3 r = reflect(normalize(worldPos - _WorldSpaceCameraPos), n);
    c.rgb = mix(c.rgb, texture(_ReflectionTex, r).rgb, 0.2);
#endif
#ifdef USE_WATER_FOAM
    float ripple = 0.5 + 0.5 * sin((worldPos.x * _FoamScale4.z + worldPos.z * _FoamScale4.w + _FoamOffset.x) * kTau * 4.0);
    c.rgb = mix(c.rgb, _FoamColor.rgb, (1.0 - smoothstep(0.0, 0.15, deep)) * ripple * _FoamColor.a);
#endif
    c.a = _UseDepthTransparency > 0.5 ? c.a : 1.0;
    finalColor = vec4(ApplyFog(c.rgb, worldPos), c.a);
}
