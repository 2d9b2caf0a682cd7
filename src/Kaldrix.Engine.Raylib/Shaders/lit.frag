#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragShadowPos;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float glossiness;
uniform vec3 emission;

out vec4 finalColor;

#include "common.glsl"

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    float shadow = shadowAt(fragShadowPos, n);
    float ndl = max(dot(n, sunDir), 0.0);
    vec3 v = normalize(viewPos - fragPosition);
    vec3 h = normalize(sunDir + v);
    float spec = pow(max(dot(n, h), 0.0), 48.0) * glossiness;
    vec3 light = ambientAt(n) + sunColor * ndl * shadow;
#ifdef POINT_LIGHTS
    light += pointLights(fragPosition, n);
#endif
    vec3 c = albedo.rgb * light + sunColor * spec * shadow + emission;
    finalColor = vec4(applyFog(c, fragPosition), albedo.a);
}
