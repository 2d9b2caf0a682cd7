#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragShadowPos;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (c.a < 0.004) discard;
    finalColor = vec4(applyFog(c.rgb, fragPosition), c.a);
}
