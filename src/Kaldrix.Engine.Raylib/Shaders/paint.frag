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

// The finish rides in the alphas of the two paint textures: the matcap's alpha is 1 - metalness (an
// ordinary opaque matcap is plain paint), the reflection map's alpha its gloss (matte 0).
vec2 latLong(vec3 d)
{
    return vec2(atan(d.x, d.z) / (2.0 * PI) + 0.5, acos(clamp(d.y, -1.0, 1.0)) / PI);
}

void main()
{
    vec3 n = normalize(fragNormal);
    // Camera space is x right, y up, z forward; the matcap is looked up by the normal's facing.
    vec3 vn = normalize(mat3(matView) * n);
    vec2 muv = vec2(vn.x * 0.49 + 0.5, 0.5 - vn.y * 0.49);
    vec4 mc = texture(texture1, muv);
    float metal = 1.0 - mc.a;
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 eye = normalize(fragPosition - viewPos);
    vec3 r = reflect(eye, n);
    vec4 rs = texture(texture2, latLong(r));
    float gloss = rs.a;
    float facing = max(dot(-eye, n), 0.0);
    float fresnel = pow(1.0 - facing, 3.0);
    vec3 c = base.rgb * mc.rgb * 2.0;
    // Metal mirrors its surroundings in its own colour and does so even at a low reflection setting;
    // gloss scales every reflection, so matte shows none.
    vec3 mirror = rs.rgb * mix(vec3(1.0), base.rgb * 1.3, metal * 0.75);
    float amount = clamp(reflectionStrength * (0.4 + 0.6 * fresnel), 0.0, 1.0);
    amount = mix(amount, max(amount, 0.85), metal) * gloss;
    // Chrome (full metal only; metallic paint stays as it is) is a near-perfect mirror: its reflection
    // keeps the paint's tint but with harder contrast, and the sun shows as a small, hot glint.
    float chrome = smoothstep(0.8, 1.0, metal) * gloss;
    mirror = mix(mirror, pow(mirror, vec3(1.25)) * 1.35, chrome);
    amount = mix(amount, 0.92, chrome);
    c = mix(c, mirror, amount);
    c += vec3(1.0, 0.95, 0.85) * pow(max(dot(r, sunDir), 0.0), 300.0) * 2.5 * chrome;
    // Rim light: the surroundings behind the silhouette light its edges, softly on matte.
    vec3 edge = texture(texture2, latLong(n)).rgb;
    c += edge * pow(1.0 - facing, 4.0) * (0.2 + 0.45 * gloss);
    // The matcap already shades faces turned from the sun; the shadow only dims faces the sun reaches.
    float shadow = receiveShadows > 0.5 ? shadowAt(fragShadowPos, n) : 1.0;
    float sunlit = smoothstep(0.0, 0.3, dot(n, sunDir));
    c *= mix(1.0, mix(0.6, 1.0, shadow), sunlit);
    finalColor = vec4(applyFog(c, fragPosition), base.a);
}
