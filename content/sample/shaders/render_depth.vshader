# replacement shader of the depth renderer: opaque surfaces write their depth (0 near, 1 far); other
# kinds are not matched and not drawn
name = "Custom/RenderDepth"
renderQueue = 2000
---
#pass Opaque
#tags RenderType=Opaque
#shader vertex
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
#shader fragment
out vec4 finalColor;
void main() { finalColor = vec4(gl_FragCoord.z); }
