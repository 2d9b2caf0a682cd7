#version 330
in vec2 ndc;

uniform vec3 camRight;     // scaled by the half-width of the view at distance 1
uniform vec3 camUp;        // scaled by the half-height
uniform vec3 camForward;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyGround;
uniform vec3 sunDir;
uniform vec3 sunColor;

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
    float t = dir.y;
    float u = 1.0 - max(t, 0.0);
    vec3 c = t >= 0.0 ? mix(skyHorizon, skyTop, 1.0 - u * u * u) : mix(skyHorizon, skyGround, pow(max(-t, 1e-6), 0.4));
    // s^12 and s^400 by squaring: a handful of products instead of two logarithm-exponential pairs a pixel.
    float s = max(dot(dir, sunDir), 0.0);
    float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
    float s128 = s16 * s16; s128 *= s128; s128 *= s128;
    float s400 = s128 * s128 * s128 * s16;
    c += sunColor * (s400 * 1.5 + s8 * s4 * 0.18);
    finalColor = vec4(c, 1.0);
}
