# radial motion blur towards "_Focus" (x, y in screen fractions, z strength): "_Step" samples over
# "_Radius" of the distance, at least "_NeighbourPixels" tenths of a texel apart
name = "Vantor/PostEffect/Camera/MotionBlur"
renderQueue = 2000
---
#property _MainTex texture
#property _Focus vector 0.5 0.5 1 0
#property _Step float 10
#property _Radius float 0.1
#property _NeighbourPixels float 10
#shader vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
#shader fragment
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Focus;
uniform float _Step;
uniform float _Radius;
uniform float _NeighbourPixels;
out vec4 finalColor;
void main()
{
    vec2 dir = uv - _Focus.xy;
    float len = length(dir);
    vec2 away = len > 0.0 ? dir / len : vec2(0.0);
    int n = int(clamp(_Step, 1.0, 32.0));
    vec4 sum = texture(_MainTex, uv);
    for (int i = 1; i <= 32; i++)
    {
        if (i > n)
            break;
        float f = float(i) / float(n);
        vec2 offset = dir * _Radius * _Focus.z * f + away * _NeighbourPixels * 0.1 * _MainTex_TexelSize.xy * f;
        sum += texture(_MainTex, uv - offset);
    }
    finalColor = sum / float(n + 1);
}
