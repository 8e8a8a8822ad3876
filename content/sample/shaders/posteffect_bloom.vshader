# bloom: pass 0 adds "_Bloom" to the picture, 1 keeps what is above the threshold at a smaller size,
# 2 and 3 blur vertically and horizontally; "_Parameter" = (blur spread, 0, threshold, intensity)
name = "Vantor/PostEffect/Color/Bloom"
renderQueue = 2000
---
#property _MainTex texture
#property _Bloom texture
#property _Parameter vector 1 0 0.25 0.75
#shader common
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform sampler2D _Bloom;
uniform vec4 _Parameter;
// a 7-tap Gaussian along one direction, spread by _Parameter.x texels of the source
vec4 blur7(vec2 uv, vec2 dir)
{
    vec2 step = dir * _MainTex_TexelSize.xy * _Parameter.x;
    vec4 c = texture(_MainTex, uv) * 0.324;
    c += (texture(_MainTex, uv + step) + texture(_MainTex, uv - step)) * 0.232;
    c += (texture(_MainTex, uv + 2.0 * step) + texture(_MainTex, uv - 2.0 * step)) * 0.0855;
    c += (texture(_MainTex, uv + 3.0 * step) + texture(_MainTex, uv - 3.0 * step)) * 0.0205;
    return c;
}
#shader vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
#pass Composite
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, uv);
    finalColor = vec4(c.rgb + texture(_Bloom, uv).rgb * _Parameter.w, c.a);
}
#pass Downsample
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main()
{
    vec2 t = _MainTex_TexelSize.xy;
    vec4 c = texture(_MainTex, uv + vec2(-t.x, -t.y)) + texture(_MainTex, uv + vec2(t.x, -t.y))
           + texture(_MainTex, uv + vec2(-t.x, t.y)) + texture(_MainTex, uv + vec2(t.x, t.y));
    finalColor = max(c * 0.25 - _Parameter.z, 0.0);
}
#pass BlurVertical
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur7(uv, vec2(0.0, 1.0)); }
#pass BlurHorizontal
#shader fragment
in vec2 uv;
out vec4 finalColor;
void main() { finalColor = blur7(uv, vec2(1.0, 0.0)); }
