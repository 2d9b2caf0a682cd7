uniform vec3 viewPos;
uniform vec3 sunDir;        // towards the sun
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec4 fogColor;      // a: 1 when fog is on
uniform vec4 fogParams;     // x: mode (0 linear, 1 exp, 2 exp²), y: density, z: start, w: end
uniform sampler2D shadowMap;
uniform vec4 shadowParams;  // x: on, y: texel size, z: soft, w: bias
uniform int pointCount;
uniform vec4 pointPos[8];   // xyz: position, w: range
uniform vec4 pointColor[8]; // rgb: colour × intensity
uniform vec4 pointDir[8];   // spot lights: xyz axis, w: cosine of the cone's half angle (below -1 for point lights)

float fogFactor(vec3 p)
{
    if (fogColor.a < 0.5) return 0.0;
    float d = length(p - viewPos);
    float f;
    if (fogParams.x < 0.5) f = (d - fogParams.z) / max(fogParams.w - fogParams.z, 0.001);
    else if (fogParams.x < 1.5) f = 1.0 - exp(-fogParams.y * d);
    else { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
    return clamp(f, 0.0, 1.0);
}

vec3 applyFog(vec3 c, vec3 p)
{
    return mix(c, fogColor.rgb, fogFactor(p));
}

float shadowSample(vec2 uv, float depth)
{
    return depth <= texture(shadowMap, uv).r ? 1.0 : 0.0;
}

float shadowAt(vec4 sp, vec3 n)
{
    if (shadowParams.x < 0.5) return 1.0;
    vec3 c = sp.xyz / sp.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, sunDir), 0.0, 1.0);
    float d = c.z - shadowParams.w * (1.0 + 3.0 * slope);
    float t = shadowParams.y;
    if (shadowParams.z < 0.5)
        return (shadowSample(c.xy + vec2(-0.5, -0.5) * t, d) + shadowSample(c.xy + vec2(0.5, -0.5) * t, d) +
                shadowSample(c.xy + vec2(-0.5, 0.5) * t, d) + shadowSample(c.xy + vec2(0.5, 0.5) * t, d)) * 0.25;
    float sum = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            sum += shadowSample(c.xy + vec2(x, y) * t * 1.2, d);
    return sum / 9.0;
}

vec3 ambientAt(vec3 n)
{
    return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
}

vec3 pointLights(vec3 p, vec3 n)
{
    vec3 sum = vec3(0.0);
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
    return sum;
}
