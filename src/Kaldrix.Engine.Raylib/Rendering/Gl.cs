using System.Numerics;
using Raylib_cs;

namespace Kaldrix.Engine.Raylib;

/// <summary>Uniform and attribute helpers over rlgl, taking matrices in System.Numerics' row-vector form.</summary>
internal static unsafe class Gl
{
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;

    // Blend factors and equation.
    public const int Zero = 0;
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int FuncAdd = 0x8006;

    public const int AttribPosition = 0;
    public const int AttribTexCoord = 1;
    public const int AttribNormal = 2;
    public const int AttribColor = 3;

    /// <summary>
    /// Uploads <paramref name="m"/> so that GLSL's <c>m * v</c> equals System.Numerics' <c>v * m</c>.
    /// rlgl reads the struct in raylib's own (transposed) layout, hence the transpose here.
    /// </summary>
    public static void Matrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>Uploads the inverse-transpose of a model matrix for normals (see <see cref="Matrix"/> for the layout).</summary>
    public static void NormalMatrix(int loc, in Matrix4x4 model)
    {
        if (loc < 0) return;
        // In GL terms the normal matrix is (Mᵀ)⁻¹ᵀ = M⁻¹, which rlgl's transposing upload turns into Invert(M) as given.
        Rlgl.SetUniformMatrix(loc, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity);
    }

    public static void Float1(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Int1(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Vec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Vec4Array(int loc, ReadOnlySpan<Vector4> values)
    {
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Perspective projection from the game's left-handed camera space (z forward) to GL clip space.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>Orthographic projection from left-handed camera space to GL clip space.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
}
