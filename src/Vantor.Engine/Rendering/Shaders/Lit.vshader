# colour times texture, lit by one directional light plus ambient, or by its lightmap ("_Lightmap" at the
# second texture coordinates) when it has one, and by up to 32 point lights; fogged by distance
# ("_FogParams": mode, start, end, density); the scene's reflection cube map "_ReflectionCube" added at "_ReflectionIntensity"
name = "Vantor/Lit"
renderQueue = 2000
---
#tags RenderType=Opaque
#property _Color color 1 1 1 1
#property _MainTex texture
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec2 vertexTexCoord2;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _LightmapST;
out vec2 fragTexCoord;
out vec2 fragLightmapCoord;
out vec3 fragNormal;
out vec3 fragWorld;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragLightmapCoord = vertexTexCoord2 * _LightmapST.xy + _LightmapST.zw;
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec2 fragLightmapCoord;
in vec3 fragNormal;
in vec3 fragWorld;
uniform sampler2D _MainTex;
uniform sampler2D _Lightmap;
uniform float _LightmapOn;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform float _PointLightCount;
uniform vec4 _PointLightPos[32];
uniform vec4 _PointLightColor[32];
uniform vec4 _FogColor;
uniform vec4 _FogParams;
uniform vec3 _WorldSpaceCameraPos;
uniform samplerCube _ReflectionCube;
uniform float _ReflectionIntensity;
out vec4 finalColor;
vec3 ApplyFog(vec3 c)
{
    if (_FogParams.x < 0.5)
        return c;
    float d = distance(fragWorld, _WorldSpaceCameraPos);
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
    vec3 light;
    if (_LightmapOn > 0.5)
        light = texture(_Lightmap, fragLightmapCoord).rgb;
    else
        light = _Ambient + _LightColor * max(dot(n, -_LightDir), 0.0);
    for (int i = 0; i < 32; i++)
    {
        if (float(i) >= _PointLightCount)
            break;
        vec3 to = _PointLightPos[i].xyz - fragWorld;
        float d = length(to);
        float range = max(_PointLightPos[i].w, 1e-4);
        // fades smoothly to nothing at the range
        float fade = clamp(1.0 - d / range, 0.0, 1.0);
        float facing = d > 0.0 ? max(dot(n, to / d), 0.0) : 1.0;
        light += _PointLightColor[i].rgb * facing * fade * fade;
    }
    vec3 lit = base.rgb * light;
    // the scene's reflection along the view turned by the surface, tinted by the surface
    if (_ReflectionIntensity > 0.0 && length(n) > 0.0)
        lit += base.rgb * texture(_ReflectionCube, reflect(normalize(fragWorld - _WorldSpaceCameraPos), n)).rgb * _ReflectionIntensity;
    finalColor = vec4(ApplyFog(lit), base.a);
}
