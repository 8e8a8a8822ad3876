# lit like "Vantor/Lit" (fog included) and, while a blob shadow is on (global SIMPLE_SHADOW), darkened where the shadow
# texture "_ShadowMapTexture1" seen through "_ProjectorVP" is dark, by "_ShadowStrength"
name = "SimpleShadow/Receiver"
renderQueue = 2000
---
#tags RenderType=Opaque
#property _Color color 1 1 1 1
#property _MainTex texture
#property _ShadowStrength float 0.7
#keywords SIMPLE_SHADOW
#shader vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 _ProjectorVP;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 shadowPos;
out vec3 worldPos;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragNormal = mat3(matNormal) * vertexNormal;
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    shadowPos = _ProjectorVP * vec4(worldPos, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 shadowPos;
in vec3 worldPos;
uniform sampler2D _MainTex;
uniform sampler2D _ShadowMapTexture1;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform float _ShadowStrength;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
uniform vec3 _WorldSpaceCameraPos;
out vec4 finalColor;
vec3 ApplyFog(vec3 c, vec3 worldPos)
{
    if (_FogParams.x < 0.5)
        return c;
    float d = distance(worldPos, _WorldSpaceCameraPos);
    float f;
    if (_FogParams.x < 1.5)
        f = (_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001);
    else if (_FogParams.x < 2.5)
        f = exp(-_FogParams.w * d);
    else
        f = exp(-(_FogParams.w * d) * (_FogParams.w * d));
    return mix(_FogColor.rgb, c, clamp(f, 0.0, 1.0));
}
void main()
{
    vec4 base = texture(_MainTex, fragTexCoord) * _Color;
    vec3 n = length(fragNormal) > 0.0 ? normalize(fragNormal) : vec3(0.0);
    float diffuse = max(dot(n, -_LightDir), 0.0);
    vec3 lit = base.rgb * (_Ambient + _LightColor * diffuse);
#ifdef SIMPLE_SHADOW
    vec3 p = shadowPos.xyz / shadowPos.w;
    if (all(lessThan(abs(p), vec3(1.0))))
        lit *= mix(1.0, texture(_ShadowMapTexture1, p.xy * 0.5 + 0.5).r, _ShadowStrength);
#endif
    finalColor = vec4(ApplyFog(lit, worldPos), base.a);
}
