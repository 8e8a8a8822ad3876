# effects that glow: texture × "_TintColor" × vertex colour, added to what is behind, both faces, no depth writes
name = "Vantor/Effect/Additive"
renderQueue = 3000
---
#tags RenderType=Transparent
#property _TintColor color 1 1 1 1
#property _MainTex texture
#state blend=add zwrite=off cull=off
#shader vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _TintColor;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord) * _TintColor * fragColor;
    finalColor = c;
}
