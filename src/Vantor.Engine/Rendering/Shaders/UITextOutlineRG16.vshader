# interface: glyphs of a two-channel atlas: first channel the glyph in vertex colour, second the outline in _OutlineColor
# drawn through the interface batch: attributes vertexPosition, vertexTexCoord, vertexColor; uniforms mvp, texture0
name = "Vantor/UI/TextOutlineRG16"
renderQueue = 3000
---
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
uniform vec4 _OutlineColor;
void main()
{
    vec4 t = texture(texture0, fragTexCoord);
    float glyph = t.r;
    float outline = t.a;
    vec3 rgb = mix(_OutlineColor.rgb, fragColor.rgb, glyph);
    float a = max(glyph, outline * _OutlineColor.a);
    finalColor = vec4(rgb, a * fragColor.a);
}
