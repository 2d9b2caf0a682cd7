/*
 * Looks up a linked shader's uniform locations once, at construction, so that drawing code can
 * send values without searching by name. The constructor also ties the four samplers to fixed
 * texture units, which leaves the renderer only textures to bind to those units. The mutable
 * fields at the end remember what the program was last sent; they hold because a GL program keeps
 * its uniform values while other programs are in use.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

/// <summary>A linked shader program and the locations of the uniforms the renderer sets.</summary>
internal sealed class GpuProgram
{
    /// <summary>
    /// The constructor writes these unit numbers into the samplers, so a texture must be bound to
    /// the matching unit to be seen by the shader.
    /// </summary>
    public const int UnitDiffuse = 0;
    public const int UnitMatCap = 1;
    public const int UnitReflection = 2;
    public const int UnitShadow = 3;

    public GpuProgram(string name, Shader shader, int index)
    {
        Name = name;
        Index = index;
        // Must be set before the first Loc call, which reads this property.
        Shader = shader;
        Id = shader.Id;
        Mvp = Loc("mvp");
        Model = Loc("matModel");
        Normal = Loc("matNormal");
        View = Loc("matView");
        LightVP = Loc("lightVP");
        DepthBias = Loc("depthBias");
        ShadowNormalOffset = Loc("shadowNormalOffset");
        ColDiffuse = Loc("colDiffuse");
        Glossiness = Loc("glossiness");
        Emission = Loc("emission");
        ReceiveShadows = Loc("receiveShadows");
        ReflectionStrength = Loc("reflectionStrength");
        ViewPos = Loc("viewPos");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        ShadowParams = Loc("shadowParams");
        PointCount = Loc("pointCount");
        PointPos = Loc("pointPos");
        PointColor = Loc("pointColor");
        PointDir = Loc("pointDir");
        CamRight = Loc("camRight");
        CamUp = Loc("camUp");
        CamForward = Loc("camForward");
        SkyTop = Loc("skyTop");
        SkyHorizon = Loc("skyHorizon");
        SkyGround = Loc("skyGround");

        // Sampler uniforms are set on the program in use, so it has to be enabled first. The
        // values stay with the program and need no resending per draw.
        Rlgl.EnableShader(Id);
        Gl.Int1(Loc("texture0"), UnitDiffuse);
        Gl.Int1(Loc("texture1"), UnitMatCap);
        Gl.Int1(Loc("texture2"), UnitReflection);
        Gl.Int1(Loc("shadowMap"), UnitShadow);
        Rlgl.DisableShader();
    }

    public string Name { get; }
    public Shader Shader { get; }
    public uint Id { get; }

    /// <summary>Small number per surface program for sort keys (kind and features); -1 for the others.</summary>
    public int Index { get; }

    public int Mvp, Model, ShadowNormalOffset, Normal, View, LightVP, DepthBias, ColDiffuse, Glossiness, Emission, ReceiveShadows,
        ReflectionStrength, ViewPos, SunDir, SunColor, AmbientSky, AmbientGround, FogColor, FogParams,
        ShadowParams, PointCount, PointPos, PointColor, PointDir, CamRight, CamUp, CamForward, SkyTop, SkyHorizon, SkyGround;

    /// <summary>The camera pass whose shared uniforms this program last received.</summary>
    public int PassStamp = -1;

    /// <summary>Last receive-shadows value sent, so it is only sent on change.</summary>
    public float LastReceiveShadows = -1f;

    /// <summary>
    /// Gives -1 when the linked program has no active uniform of that name, which includes one the
    /// GLSL compiler dropped as unused.
    /// </summary>
    private int Loc(string name) => RL.GetShaderLocation(Shader, name);
}
