using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

// Screen effects of a camera: sun glare after its picture, the blur once every camera has drawn.
public sealed partial class RaylibRenderer
{
    private const string BlurFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            // Two rings of taps round the centre, weighted toward it: a soft, even blur in one pass.
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.16;
            float total = 0.16;
            for (int i = 0; i < 12; i++)
            {
                float a = float(i) * 0.5235988;
                vec2 d = vec2(cos(a), sin(a));
                sum += texture(texture0, fragTexCoord + d * texel * 0.5).rgb * 0.05;
                sum += texture(texture0, fragTexCoord + d * texel).rgb * 0.02;
                total += 0.07;
            }
            finalColor = vec4(sum / total, 1.0) * colDiffuse * fragColor;
        }
        """;

    private Shader? _blurShader;
    private int _blurTexelLoc = -1;
    private uint _blurCopy;
    private int _blurW, _blurH;
    private bool _blurRequested;
    private float _blurRadius;

    /// <summary>After a camera's picture: its sun glare, and whether a blur is wanted over it.</summary>
    private void AfterCamera(Camera camera, RenderWorld world, RenderSettings settings)
    {
        if (camera.GetComponent<BlurEffect>() is { IsActiveAndEnabled: true } blur)
        {
            _blurRequested = true;
            _blurRadius = MathF.Max(_blurRadius, blur.radius);
        }
        if (camera.GetComponent<LensFlare>() is { IsActiveAndEnabled: true, brightness: > 0f } flare)
            DrawLensFlare(camera, world, settings, flare.brightness);
    }

    private void DrawLensFlare(Camera camera, RenderWorld world, RenderSettings settings, float brightness)
    {
        if (FindSun(world, settings) is not { } sun) return;
        var toSun = -Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, sun.Transform.Rotation));
        var clip = Vector4.Transform(new Vector4(_cameraPosition + toSun * 1000f, 1f), _viewProj);
        if (clip.W <= 0f) return;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        if (MathF.Abs(nx) > 1.1f || MathF.Abs(ny) > 1.1f) return;

        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        var vp = camera.Viewport;
        float left = vp.X * sw, top = (1f - vp.Y - vp.Height) * sh, w = vp.Width * sw, h = vp.Height * sh;
        var at = new Vector2(left + (nx * 0.5f + 0.5f) * w, top + (0.5f - ny * 0.5f) * h);
        var centre = new Vector2(left + w / 2f, top + h / 2f);
        // Weaker toward the picture's edge, gone just outside it.
        float edge = Math.Clamp(1.1f - MathF.Max(MathF.Abs(nx), MathF.Abs(ny)), 0f, 1f);
        float strength = brightness * MathF.Min(1f, edge * 2f);
        if (strength <= 0f) return;
        float scale = h / 1080f;

        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.Additive);
        Glow(at, 260f * scale, new Vector3(1f, 0.92f, 0.75f), strength);
        Glow(at, 70f * scale, new Vector3(1f, 1f, 0.95f), strength * 1.6f);
        // Ghosts along the line through the centre.
        ReadOnlySpan<(float T, float R, float Cr, float Cg, float Cb)> ghosts =
        [
            (0.5f, 40f, 0.6f, 0.8f, 1f), (0.9f, 24f, 1f, 0.7f, 0.4f), (1.3f, 60f, 0.5f, 1f, 0.6f), (1.7f, 30f, 0.8f, 0.6f, 1f),
        ];
        foreach (var g in ghosts)
            Glow(Vector2.Lerp(at, centre, g.T), g.R * scale, new Vector3(g.Cr, g.Cg, g.Cb), strength * 0.45f);
        RL.EndBlendMode();
    }

    private static void Glow(Vector2 at, float radius, Vector3 colour, float strength)
    {
        byte a = (byte)Math.Clamp(strength * 255f, 0f, 255f);
        var inner = new Raylib_cs.Color((byte)(colour.X * 255f), (byte)(colour.Y * 255f), (byte)(colour.Z * 255f), a);
        RL.DrawCircleGradient((int)at.X, (int)at.Y, radius, inner, new Raylib_cs.Color(0, 0, 0, 0));
    }

    /// <summary>Blurs what the cameras drew (before the interface goes on top), when one of them asked for it.</summary>
    private unsafe void DrawBlur()
    {
        if (!_blurRequested) return;
        _blurRequested = false;
        float radius = _blurRadius;
        _blurRadius = 0f;
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        if (rw <= 0 || rh <= 0 || !NativeGl.CanCopyScreen) return;
        if (_blurShader is null)
        {
            var shader = RL.LoadShaderFromMemory((sbyte*)null, BlurFragmentBytes());
            if (shader.Id == 0) return;
            _blurShader = shader;
            _blurTexelLoc = RL.GetShaderLocation(shader, "texel");
        }
        if (_blurCopy == 0 || _blurW != rw || _blurH != rh)
        {
            if (_blurCopy != 0) Rlgl.UnloadTexture(_blurCopy);
            _blurCopy = Rlgl.LoadTexture(null, rw, rh, PixelFormat.UncompressedR8G8B8A8, 1);
            _blurW = rw;
            _blurH = rh;
            Rlgl.TextureParameters(_blurCopy, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(_blurCopy, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        Rlgl.DrawRenderBatchActive();
        NativeGl.CopyScreenTo(_blurCopy, rw, rh);

        var shaderValue = _blurShader.Value;
        float pixels = radius * rh / 1080f;
        var texel = new Vector2(pixels / rw, pixels / rh);
        RL.SetShaderValue(shaderValue, _blurTexelLoc, texel, ShaderUniformDataType.Vec2);
        var texture = new Raylib_cs.Texture2D { Id = _blurCopy, Width = rw, Height = rh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        RL.BeginShaderMode(shaderValue);
        // The copy is upside down to raylib's 2D drawing.
        RL.DrawTexturePro(texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    private static unsafe sbyte* BlurFragmentBytesPointer;

    private static unsafe sbyte* BlurFragmentBytes()
    {
        if (BlurFragmentBytesPointer != null) return BlurFragmentBytesPointer;
        var bytes = System.Text.Encoding.UTF8.GetBytes(BlurFragment + "\0");
        var p = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        for (int i = 0; i < bytes.Length; i++) p[i] = (sbyte)bytes[i];
        BlurFragmentBytesPointer = p;
        return p;
    }

    private void DisposeScreenEffects()
    {
        if (_blurCopy != 0) Rlgl.UnloadTexture(_blurCopy);
        if (_blurShader is { } shader) RL.UnloadShader(shader);
    }
}
