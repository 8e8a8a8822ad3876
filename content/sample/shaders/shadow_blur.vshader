# blob shadow blur: passes 0/1 horizontal/vertical 3 taps, 2/3 5 taps, 4/5 7 taps; the outer taps sample
# between two texels at "_Offset*" (texels), weighted by "_Weight*" (x the centre, y z w the pairs)
name = "SimpleShadow/Blur"
renderQueue = 2000
---
#property _MainTex texture
#property _OffsetH vector
#property _OffsetV vector
#property _WeightH vector 1 0 0 0
#property _WeightV vector 1 0 0 0
#shader common
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _OffsetH;
uniform vec4 _OffsetV;
uniform vec4 _WeightH;
uniform vec4 _WeightV;
vec4 pair(vec2 uv, vec2 step, float at) { return texture(_MainTex, uv + step * at) + texture(_MainTex, uv - step * at); }
vec4 blur(vec2 uv, vec2 dir, vec4 o, vec4 w, int taps)
{
    vec2 step = dir * _MainTex_TexelSize.xy;
    vec4 c = texture(_MainTex, uv) * w.x + pair(uv, step, o.x) * w.y;
    if (taps >= 5)
        c += pair(uv, step, o.y) * w.z;
    if (taps >= 7)
        c += pair(uv, step, o.z) * w.w;
    return c;
}
#shader vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
#pass Horizontal3
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur(uv, vec2(1.0, 0.0), _OffsetH, _WeightH, 3); }
#pass Vertical3
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur(uv, vec2(0.0, 1.0), _OffsetV, _WeightV, 3); }
#pass Horizontal5
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur(uv, vec2(1.0, 0.0), _OffsetH, _WeightH, 5); }
#pass Vertical5
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur(uv, vec2(0.0, 1.0), _OffsetV, _WeightV, 5); }
#pass Horizontal7
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur(uv, vec2(1.0, 0.0), _OffsetH, _WeightH, 7); }
#pass Vertical7
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur(uv, vec2(0.0, 1.0), _OffsetV, _WeightV, 7); }
