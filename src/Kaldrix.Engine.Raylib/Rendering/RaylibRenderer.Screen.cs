/*
 * Lays effects over the pictures the cameras have drawn. After each DrawCamera, DrawFrame calls
 * AfterCamera, which draws that camera's sun glare at once but only notes a wish for blur. When
 * the last camera is done, DrawEdgeSmoothing and then DrawBlur each take a ScreenCopy of the
 * framebuffer and draw it back over the window through a fragment shader. Both passes reuse one
 * copy texture, so each must finish with it before the other starts. Shaders are loaded on first
 * use and live until DisposeScreenEffects.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kaldrix.Engine.Raylib;

// Screen effects of a camera: sun glare after its picture; edge smoothing and the blur once every camera has drawn.
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Here texel is the radius of the outer ring in texture coordinates, not the size of one
    /// pixel. The weights add up to 0.16 + 12 × (0.05 + 0.02) = 1, so an even area keeps its
    /// brightness; changing a tap's weight means changing the step of total with it.
    /// </summary>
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

    // Edge smoothing over the finished picture: where the brightness steps sharply between neighbours,
    // the pixel is blended along the edge's direction (found from the four diagonal neighbours), a
    // short and a long blend, keeping the long one unless it overshoots the neighbourhood's range.
    internal const string EdgeFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float nw = luma(texture(texture0, uv + vec2(-texel.x, -texel.y)).rgb);
            float ne = luma(texture(texture0, uv + vec2(texel.x, -texel.y)).rgb);
            float sw = luma(texture(texture0, uv + vec2(-texel.x, texel.y)).rgb);
            float se = luma(texture(texture0, uv + vec2(texel.x, texel.y)).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, -8.0, 8.0) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * 0.1667).rgb + texture(texture0, uv + dir * 0.1667).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            vec3 c = (lb < lo || lb > hi) ? a : b;
            // Flat areas keep their own pixel.
            finalColor = vec4(hi - lo < max(0.04, hi * 0.125) ? m : c, 1.0);
        }
        """;

    /// <summary>
    /// Stays null until a load gives a non-zero id, so a frame whose load gave 0 leaves the picture
    /// as it was and the next frame tries again.
    /// </summary>
    private Shader? _edgeShader;
    private int _edgeTexelLoc = -1;

    /// <summary>Smooths the edges of what the cameras drew, in one pass over a copy of the picture.</summary>
    private void DrawEdgeSmoothing()
    {
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        // A render area without width or height would divide by zero below and ask for an empty
        // texture.
        if (rw <= 0 || rh <= 0 || !NativeGl.CanCopyScreen) return;
        if (_edgeShader is null)
        {
            var shader = LoadScreenShader(EdgeFragment);
            if (shader.Id == 0) return;
            _edgeShader = shader;
            _edgeTexelLoc = RL.GetShaderLocation(shader, "texel");
        }
        var copy = ScreenCopy(rw, rh);
        var shaderValue = _edgeShader.Value;
        // One framebuffer pixel in texture coordinates, sent each time because the window can
        // change size: at 1920 × 1080 it is (1/1920, 1/1080).
        RL.SetShaderValue(shaderValue, _edgeTexelLoc, new Vector2(1f / rw, 1f / rh), ShaderUniformDataType.Vec2);
        DrawScreenCopy(shaderValue, copy, rw, rh);
    }

    /// <summary>Copies what is drawn so far into a texture the size of the render area (kept between frames).</summary>
    private unsafe Raylib_cs.Texture2D ScreenCopy(int rw, int rh)
    {
        // The texture is replaced only when the render size changes; otherwise the same one is
        // overwritten, also when smoothing and blur both run in a frame.
        if (_blurCopy == 0 || _blurW != rw || _blurH != rh)
        {
            if (_blurCopy != 0) Rlgl.UnloadTexture(_blurCopy);
            _blurCopy = Rlgl.LoadTexture(null, rw, rh, PixelFormat.UncompressedR8G8B8A8, 1);
            _blurW = rw;
            _blurH = rh;
            // Taps fall between pixels, so they need linear filtering. Clamping makes a tap beyond
            // the border read the border pixel instead of the opposite side of the picture.
            Rlgl.TextureParameters(_blurCopy, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(_blurCopy, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(_blurCopy, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(_blurCopy, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        // raylib holds 2D shapes back in a batch; without this flush, shapes still waiting would
        // be missing from the copy.
        Rlgl.DrawRenderBatchActive();
        NativeGl.CopyScreenTo(_blurCopy, rw, rh);
        // Only a description of the texture for raylib's drawing calls. The texture still belongs
        // to _blurCopy, so callers must not unload it.
        return new Raylib_cs.Texture2D { Id = _blurCopy, Width = rw, Height = rh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draws a screen copy back over the whole window through <paramref name="shader"/>, with no blending.</summary>
    private static void DrawScreenCopy(Shader shader, Raylib_cs.Texture2D copy, int rw, int rh)
    {
        // The source rectangle is in render pixels but the target is in window units, and the two
        // can differ on a scaled display.
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        // The blend switch acts on GL at once while the quad waits in the batch, so the batch is
        // flushed before blending comes back on; otherwise the quad could be drawn blended.
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(shader);
        // The copy is upside down to raylib's 2D drawing.
        RL.DrawTexturePro(copy, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The null vertex source makes raylib use its default vertex shader, which supplies
    /// fragTexCoord and fragColor.
    /// </summary>
    private static unsafe Shader LoadScreenShader(string fragment)
    {
        // raylib reads a C string, so the source needs a closing zero; the array is pinned just
        // for the length of the call.
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* p = bytes) return RL.LoadShaderFromMemory((sbyte*)null, (sbyte*)p);
    }

    private Shader? _blurShader;
    private int _blurTexelLoc = -1;
    /// <summary>
    /// Zero means no texture yet. Edge smoothing uses this copy as well as the blur.
    /// </summary>
    private uint _blurCopy;
    private int _blurW, _blurH;
    /// <summary>
    /// The request and its radius travel from AfterCamera to DrawBlur within one frame.
    /// </summary>
    private bool _blurRequested;
    private float _blurRadius;

    /// <summary>After a camera's picture: its sun glare, and whether a blur is wanted over it.</summary>
    private void AfterCamera(Camera camera, RenderWorld world, RenderSettings settings)
    {
        // The blur covers the whole window, so requests are merged instead of drawn per camera:
        // radii of 4 and 10 give one pass with 10.
        if (camera.GetComponent<BlurEffect>() is { IsActiveAndEnabled: true } blur)
        {
            _blurRequested = true;
            _blurRadius = MathF.Max(_blurRadius, blur.radius);
        }
        if (camera.GetComponent<LensFlare>() is { IsActiveAndEnabled: true, brightness: > 0f } flare)
            DrawLensFlare(camera, world, settings, flare.brightness);
    }

    /// <summary>
    /// Reads _viewProj and _cameraPosition as DrawCamera left them, so it has to run before the
    /// next camera is drawn.
    /// </summary>
    private void DrawLensFlare(Camera camera, RenderWorld world, RenderSettings settings, float brightness)
    {
        if (FindSun(world, settings) is not { } sun) return;
        // The light shines along its +z, so the sun lies the opposite way; a point 1000 units out
        // stands in for its direction.
        var toSun = -Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, sun.Transform.Rotation));
        var clip = Vector4.Transform(new Vector4(_cameraPosition + toSun * 1000f, 1f), _viewProj);
        // A point behind a perspective camera has w at or below zero, and dividing by it would
        // mirror the sun into view.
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
        // Full strength while the sun is within 0.6 of the centre, then falling: at 0.85 edge is
        // 0.25 and the factor 0.5, at the border 0.2, at 1.1 nothing.
        float strength = brightness * MathF.Min(1f, edge * 2f);
        if (strength <= 0f) return;
        // Radii are given for a picture 1080 high, so a viewport 540 high gets glows of half the
        // size.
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
        // T runs from the sun (0) through the centre (1). Lerp does not clamp, so 1.3 and 1.7 land
        // on the far side of the centre.
        foreach (var g in ghosts)
            Glow(Vector2.Lerp(at, centre, g.T), g.R * scale, new Vector3(g.Cr, g.Cg, g.Cb), strength * 0.45f);
        RL.EndBlendMode();
    }

    private static void Glow(Vector2 at, float radius, Vector3 colour, float strength)
    {
        // Clamped before the cast because the strength may pass 1: a strength of 1.6 gives 408,
        // which is held at 255.
        byte a = (byte)Math.Clamp(strength * 255f, 0f, 255f);
        var inner = new Raylib_cs.Color((byte)(colour.X * 255f), (byte)(colour.Y * 255f), (byte)(colour.Z * 255f), a);
        RL.DrawCircleGradient((int)at.X, (int)at.Y, radius, inner, new Raylib_cs.Color(0, 0, 0, 0));
    }

    /// <summary>Blurs what the cameras drew (before the interface goes on top), when one of them asked for it.</summary>
    private unsafe void DrawBlur()
    {
        if (!_blurRequested) return;
        // Flag and radius are reset before the early returns below, so a request counts for one
        // frame and has to be made again by AfterCamera.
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
        var copy = ScreenCopy(rw, rh);
        var shaderValue = _blurShader.Value;
        // The radius is also meant for a height of 1080: 10 becomes 20 pixels at 2160. Dividing by
        // width and height separately keeps the rings round on a wide picture.
        float pixels = radius * rh / 1080f;
        var texel = new Vector2(pixels / rw, pixels / rh);
        RL.SetShaderValue(shaderValue, _blurTexelLoc, texel, ShaderUniformDataType.Vec2);
        DrawScreenCopy(shaderValue, copy, rw, rh);
    }

    /// <summary>
    /// Null until the first call of BlurFragmentBytes; later calls get the same block, so the text
    /// is encoded once. Being static, it is shared between renderers and must not be freed by one
    /// of them.
    /// </summary>
    private static unsafe sbyte* BlurFragmentBytesPointer;

    private static unsafe sbyte* BlurFragmentBytes()
    {
        if (BlurFragmentBytesPointer != null) return BlurFragmentBytesPointer;
        var bytes = System.Text.Encoding.UTF8.GetBytes(BlurFragment + "\0");
        // Native memory does not move, so the pointer stays valid without pinning.
        var p = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        for (int i = 0; i < bytes.Length; i++) p[i] = (sbyte)bytes[i];
        BlurFragmentBytesPointer = p;
        return p;
    }

    /// <summary>
    /// Needs a live GL context and leaves the handles set, so it must run once; Dispose sees to
    /// both by checking the window and its own flag first.
    /// </summary>
    private void DisposeScreenEffects()
    {
        if (_blurCopy != 0) Rlgl.UnloadTexture(_blurCopy);
        if (_blurShader is { } shader) RL.UnloadShader(shader);
        if (_edgeShader is { } edge) RL.UnloadShader(edge);
    }
}
