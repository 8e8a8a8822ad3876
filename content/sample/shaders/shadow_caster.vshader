# blob shadow caster: the silhouette seen from the light, 1 - "_ShadowIntensity" on the white target
name = "SimpleShadow/ShadowCaster"
renderQueue = 2000
---
#property _ShadowIntensity float 1
#state cull=off
#shader vertex
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
#shader fragment
uniform float _ShadowIntensity;
out vec4 finalColor;
void main() { finalColor = vec4(vec3(1.0 - clamp(_ShadowIntensity, 0.0, 1.0)), 1.0); }
