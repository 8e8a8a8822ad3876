# replacement shader of the metal glow: surfaces tagged Glow=Metal write their "_Metallic" into the mask
name = "Custom/FetchMetal"
renderQueue = 2000
---
#pass Metal
#tags Glow=Metal
#shader vertex
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
#shader fragment
uniform float _Metallic;
out vec4 finalColor;
void main() { finalColor = vec4(_Metallic, 0.0, 0.0, 1.0); }
