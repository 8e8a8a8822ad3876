# a lit metal: "Vantor/Lit" (fog included) with a highlight, tagged for the metal glow's mask ("_Metallic" its strength)
name = "Vantor/Scene/Metal"
renderQueue = 2000
---
#tags RenderType=Opaque Glow=Metal
#property _Color color 1 1 1 1
#property _MainTex texture
#property _Metallic float 1
#shader vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 worldPos;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragNormal = mat3(matNormal) * vertexNormal;
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 worldPos;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
uniform vec3 _WorldSpaceCameraPos;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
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
    vec3 toEye = normalize(_WorldSpaceCameraPos - worldPos);
    float diffuse = max(dot(n, -_LightDir), 0.0);
    float highlight = pow(max(dot(reflect(_LightDir, n), toEye), 0.0), 24.0);
    finalColor = vec4(ApplyFog(base.rgb * (_Ambient + _LightColor * diffuse) + _LightColor * highlight, worldPos), base.a);
}
