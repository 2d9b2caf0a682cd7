#version 330
// Shared by every mesh program. Positions arrive in the game's left-handed frame; the projection
// the renderer builds maps that frame to OpenGL's clip space.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightVP;
uniform float depthBias;
uniform float shadowNormalOffset;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragShadowPos;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragColor = vertexColor;
#if defined(SHADOWS) && SHADOWS > 0
    // Looking the shadow up a little off the surface keeps faces from shadowing themselves.
    fragShadowPos = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
#else
    fragShadowPos = vec4(0.0);
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    // Pulls decals toward the camera so they win the depth test against the ground under them.
    gl_Position.z -= depthBias * gl_Position.w;
}
