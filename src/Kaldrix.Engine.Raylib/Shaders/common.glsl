uniform vec3 viewPos;
uniform vec3 sunDir;        // towards the sun
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec4 fogColor;      // a: 1 when fog is on
uniform vec4 fogParams;     // x: mode (0 linear, 1 exp, 2 exp²), y: density, z: start, w: end
uniform vec4 shadowParams;  // y: texel size, w: depth bias
uniform int pointCount;
uniform vec4 pointPos[8];   // xyz: position, w: range
uniform vec4 pointColor[8]; // rgb: colour × intensity
uniform vec4 pointDir[8];   // spot lights: xyz axis, w: cosine of the cone's half angle (below -1 for point lights)

// Features come in as defines (SHADOWS 0 none, 1 hard, 2 soft; POINT_LIGHTS; FOG), one program per
// combination: the software rasteriser pays for both sides of a branch on a uniform.
#ifndef SHADOWS
#define SHADOWS 0
#endif

float fogFactor(vec3 p)
{
#ifdef FOG
    float d = length(p - viewPos);
    float f;
    if (fogParams.x < 0.5) f = (d - fogParams.z) / max(fogParams.w - fogParams.z, 0.001);
    else if (fogParams.x < 1.5) f = 1.0 - exp(-fogParams.y * d);
    else { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
    return clamp(f, 0.0, 1.0);
#else
    return 0.0;
#endif
}

vec3 applyFog(vec3 c, vec3 p)
{
#ifdef FOG
    return mix(c, fogColor.rgb, fogFactor(p));
#else
    return c;
#endif
}

#if SHADOWS > 0
// A depth texture compared in the sampler: one look-up filters the four nearest texels.
uniform sampler2DShadow shadowMap;

float shadowAt(vec4 sp, vec3 n)
{
    vec3 c = sp.xyz / sp.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, sunDir), 0.0, 1.0);
    float d = c.z - shadowParams.w * (1.0 + 3.0 * slope);
#if SHADOWS == 1
    return texture(shadowMap, vec3(c.xy, d));
#else
    float t = shadowParams.y;
    return (texture(shadowMap, vec3(c.xy + vec2(-t, -t), d)) + texture(shadowMap, vec3(c.xy + vec2(t, -t), d)) +
            texture(shadowMap, vec3(c.xy + vec2(-t, t), d)) + texture(shadowMap, vec3(c.xy + vec2(t, t), d))) * 0.25;
#endif
}
#else
float shadowAt(vec4 sp, vec3 n)
{
    return 1.0;
}
#endif

vec3 ambientAt(vec3 n)
{
    return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
}

vec3 pointLights(vec3 p, vec3 n)
{
    vec3 sum = vec3(0.0);
#ifdef POINT_LIGHTS
    for (int i = 0; i < 8; i++)
    {
        if (i >= pointCount) break;
        vec3 l = pointPos[i].xyz - p;
        float d = length(l);
        float range = pointPos[i].w;
        if (d >= range) continue;
        vec3 toLight = l / max(d, 0.0001);
        float fall = 1.0 - d / range;
        float cone = 1.0;
        float outer = pointDir[i].w;
        if (outer > -1.5)
        {
            float inner = outer + (1.0 - outer) * 0.2;
            cone = smoothstep(outer, inner, dot(-toLight, pointDir[i].xyz));
        }
        sum += pointColor[i].rgb * max(dot(n, toLight), 0.0) * fall * fall * cone;
    }
#endif
    return sum;
}
