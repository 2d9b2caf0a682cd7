#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragShadowPos;

uniform sampler2D texture0;   // diffuse map
uniform sampler2D texture1;   // matcap
uniform sampler2D texture2;   // reflection, latitude-longitude
uniform vec4 colDiffuse;
uniform float reflectionStrength;
uniform float receiveShadows;
uniform mat4 matView;

out vec4 finalColor;

#include "common.glsl"

const float PI = 3.14159265;

void main()
{
    vec3 n = normalize(fragNormal);
    // Camera space is x right, y up, z forward; the matcap is looked up by the normal's facing.
    vec3 vn = normalize(mat3(matView) * n);
    vec2 muv = vec2(vn.x * 0.49 + 0.5, 0.5 - vn.y * 0.49);
    vec3 matcap = texture(texture1, muv).rgb;
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 eye = normalize(fragPosition - viewPos);
    vec3 r = reflect(eye, n);
    vec2 ruv = vec2(atan(r.x, r.z) / (2.0 * PI) + 0.5, acos(clamp(r.y, -1.0, 1.0)) / PI);
    vec3 refl = texture(texture2, ruv).rgb;
    float fresnel = pow(1.0 - max(dot(-eye, n), 0.0), 3.0);
    vec3 c = base.rgb * matcap * 2.0;
    c = mix(c, refl, clamp(reflectionStrength * (0.4 + 0.6 * fresnel), 0.0, 1.0));
    // The matcap already shades faces turned from the sun; the shadow only dims faces the sun reaches.
    float shadow = receiveShadows > 0.5 ? shadowAt(fragShadowPos, n) : 1.0;
    float sunlit = smoothstep(0.0, 0.3, dot(n, sunDir));
    c *= mix(1.0, mix(0.6, 1.0, shadow), sunlit);
    finalColor = vec4(applyFog(c, fragPosition), base.a);
}
