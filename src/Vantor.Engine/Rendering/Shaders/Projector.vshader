# what a projector casts: its material's texture (scale and offset applied) times its colour, seen through the
# projector's matrix "_Projector" from the receiver's world position; nothing outside the volume or on faces turned
# away from it ("_ProjectorParams": the projector's forward axis, and the alpha below which nothing shows).
# One pass per blend a projector material may ask for: alpha, added, multiplied.
name = "Hidden/Projector"
renderQueue = 3000
---
#property _MainTex texture
#state zwrite=off cull=off
#shader common
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _ProjectorColor;
uniform vec4 _ProjectorParams;
// the colour cast on a point, or alpha -1 where nothing is
vec4 Projected(vec4 projected, vec3 worldNormal)
{
    if (projected.w <= 0.0)
        return vec4(0.0, 0.0, 0.0, -1.0);
    vec3 ndc = projected.xyz / projected.w;
    if (any(greaterThan(abs(ndc), vec3(1.0))))
        return vec4(0.0, 0.0, 0.0, -1.0);
    if (length(worldNormal) > 0.0 && dot(normalize(worldNormal), _ProjectorParams.xyz) > 0.0)
        return vec4(0.0, 0.0, 0.0, -1.0);
    vec4 c = texture(_MainTex, (ndc.xy * 0.5 + 0.5) * _MainTex_ST.xy + _MainTex_ST.zw) * _ProjectorColor;
    return c.a < _ProjectorParams.w ? vec4(0.0, 0.0, 0.0, -1.0) : c;
}
#shader vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 _Projector;
out vec4 projected;
out vec3 worldNormal;
void main()
{
    projected = _Projector * (matModel * vec4(vertexPosition, 1.0));
    worldNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#pass Alpha
#state blend=alpha
#shader fragment
#version 330
in vec4 projected;
in vec3 worldNormal;
out vec4 finalColor;
void main()
{
    vec4 c = Projected(projected, worldNormal);
    if (c.a < 0.0)
        discard;
    finalColor = c;
}
#pass Add
#state blend=add
#shader fragment
#version 330
in vec4 projected;
in vec3 worldNormal;
out vec4 finalColor;
void main()
{
    vec4 c = Projected(projected, worldNormal);
    if (c.a < 0.0)
        discard;
    finalColor = c;
}
#pass Multiply
#state blend=multiply
#shader fragment
#version 330
in vec4 projected;
in vec3 worldNormal;
out vec4 finalColor;
void main()
{
    vec4 c = Projected(projected, worldNormal);
    if (c.a < 0.0)
        discard;
    finalColor = vec4(mix(vec3(1.0), c.rgb, c.a), 1.0);
}
