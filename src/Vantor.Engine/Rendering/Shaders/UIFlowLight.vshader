# interface: a band of "Flash Color" sweeping across the image every "Loop Time" + "Time Interval" seconds at "Flash Angle", "Flash Width" wide
# drawn through the interface batch: attributes vertexPosition, vertexTexCoord, vertexColor; uniforms mvp, texture0
name = "Vantor/UI/FlowLight"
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
uniform vec4 FlashColor;
uniform float FlashAngle;
uniform float FlashWidth;
uniform float LoopTime;
uniform float TimeInterval;
uniform float _Time;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float sweep = max(LoopTime, 0.001);
    float t = mod(_Time, sweep + max(TimeInterval, 0.0)) / sweep;
    float a = radians(FlashAngle);
    vec2 dir = vec2(cos(a), sin(a));
    // the band runs from one corner of the image to the other along dir
    float reach = abs(dir.x) + abs(dir.y);
    float along = dot(fragTexCoord - vec2(0.5), dir) / reach + 0.5;
    float hw = max(FlashWidth, 0.0001) * 0.5;
    float centre = mix(-hw, 1.0 + hw, t);
    float band = t <= 1.0 ? 1.0 - smoothstep(0.0, hw, abs(along - centre)) : 0.0;
    finalColor = vec4(c.rgb + FlashColor.rgb * FlashColor.a * band * c.a, c.a);
}
