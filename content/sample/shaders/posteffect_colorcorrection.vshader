# colour correction: white balance in LMS space (BALANCING_ON, factors "_Balance"), the tone curves of the
# 512 x 1 lookup "_Curves" (RGBM: colour times alpha), then "_Saturation"; COLORSPACE_LINEAR reads the curves
# in gamma space
name = "Vantor/PostEffect/Color/ColorCorrection"
renderQueue = 2000
---
#property _MainTex texture
#property _Curves texture
#property _Saturation float 1
#keywords BALANCING_ON COLORSPACE_LINEAR
#shader vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
#shader fragment
in vec2 uv;
uniform sampler2D _MainTex;
uniform sampler2D _Curves;
uniform vec4 _Curves_TexelSize;
uniform float _Saturation;
uniform vec4 _Balance;
out vec4 finalColor;
const mat3 kToLMS = mat3(0.390405, 0.0708416, 0.0231082, 0.549941, 0.963172, 0.128021, 0.00892632, 0.00135775, 0.936245);
const mat3 kFromLMS = mat3(2.85847, -0.210182, -0.0418120, -1.62879, 1.15820, -0.118169, -0.0248910, 0.000324281, 1.06867);
// texel i of the lookup holds the curves at i / (width - 1)
float curve(float x, int channel)
{
    float w = _Curves_TexelSize.z;
    vec4 t = texture(_Curves, vec2((clamp(x, 0.0, 1.0) * (w - 1.0) + 0.5) / w, 0.5));
    return t[channel] * t.a;
}
void main()
{
    vec4 src = texture(_MainTex, uv);
    vec3 c = src.rgb;
#ifdef BALANCING_ON
    c = kFromLMS * ((kToLMS * c) * _Balance.xyz);
#endif
#ifdef COLORSPACE_LINEAR
    c = pow(max(c, 0.0), vec3(1.0 / 2.2));
#endif
    c = vec3(curve(c.r, 0), curve(c.g, 1), curve(c.b, 2));
#ifdef COLORSPACE_LINEAR
    c = pow(c, vec3(2.2));
#endif
    float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
    finalColor = vec4(mix(vec3(luminance), c, _Saturation), src.a);
}
