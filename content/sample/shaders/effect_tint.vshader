# effect sprites and sheets: texture (its scale and offset applied) × "_TintColor" × vertex colour, blended by alpha, both faces
name = "Vantor/Effect/Tint"
renderQueue = 3000
---
#tags RenderType=Transparent
#property _TintColor color 1 1 1 1
#property _MainTex texture
#state blend=alpha zwrite=off cull=off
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
    finalColor = texture(_MainTex, fragTexCoord) * _TintColor * fragColor;
}
