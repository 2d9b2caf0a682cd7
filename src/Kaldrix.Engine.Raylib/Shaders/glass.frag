#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragShadowPos;

uniform sampler2D texture0;
uniform sampler2D texture2;   // reflection, latitude-longitude
uniform vec4 colDiffuse;
uniform float reflectionStrength;

out vec4 finalColor;

#include "common.glsl"

const float PI = 3.14159265;

void main()
{
    vec3 n = normalize(fragNormal);
    vec4 tint = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 eye = normalize(fragPosition - viewPos);
    vec3 r = reflect(eye, n);
    vec2 ruv = vec2(atan(r.x, r.z) / (2.0 * PI) + 0.5, acos(clamp(r.y, -1.0, 1.0)) / PI);
    vec3 refl = texture(texture2, ruv).rgb;
    float fresnel = pow(1.0 - abs(dot(-eye, n)), 3.0);
    float k = clamp(max(reflectionStrength, 0.25) * (0.3 + 0.7 * fresnel), 0.0, 1.0);
    vec3 c = mix(tint.rgb * (ambientAt(n) + sunColor * max(dot(n, sunDir), 0.0)), refl, k);
    float alpha = clamp(tint.a + fresnel * 0.5 + k * 0.3, 0.0, 1.0);
    finalColor = vec4(applyFog(c, fragPosition), alpha);
}
