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
    vec3 c = t >= 0.0 ? mix(skyHorizon, skyTop, 1.0 - pow(1.0 - t, 3.0)) : mix(skyHorizon, skyGround, pow(-t, 0.4));
    float s = max(dot(dir, sunDir), 0.0);
    c += sunColor * (pow(s, 400.0) * 1.5 + pow(s, 12.0) * 0.18);
    finalColor = vec4(c, 1.0);
}
