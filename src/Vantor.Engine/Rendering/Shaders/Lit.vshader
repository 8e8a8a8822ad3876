# colour times texture, lit by one directional light plus ambient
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
uniform mat4 mvp;
uniform mat4 matNormal;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec3 _LightColor;
uniform vec3 _Ambient;
out vec4 finalColor;
void main()
{
    vec4 base = texture(_MainTex, fragTexCoord) * _Color;
    vec3 n = length(fragNormal) > 0.0 ? normalize(fragNormal) : vec3(0.0);
    float diffuse = max(dot(n, -_LightDir), 0.0);
    finalColor = vec4(base.rgb * (_Ambient + _LightColor * diffuse), base.a);
}
