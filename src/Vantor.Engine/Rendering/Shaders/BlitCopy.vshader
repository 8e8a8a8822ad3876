# a plain copy of a blit's source: what a blit without a material draws
# blits draw a quad from (0, 0) to (1, 1) with mvp mapping it over the whole target; _MainTex is the source
name = "Hidden/BlitCopy"
renderQueue = 2000
---
#property _MainTex texture
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 fragTexCoord;
void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, fragTexCoord);
}
