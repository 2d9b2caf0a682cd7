/*
 * Draws a fixed list of objects straight through raylib, as a baseline to time the full renderer
 * against. The constructor does the expensive work: it uploads each distinct mesh and texture
 * once, makes one material per texture and colour pair, and stores a finished matrix per item.
 * DrawFrame then only walks that list, first into a render texture when edge smoothing is on. The
 * scene is mirrored in z on the way in, so positions, camera and sun direction must go through the
 * same flip. A window has to be open from construction until Dispose, because both use its
 * graphics context.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// The yardstick for the renderer: the same meshes drawn the way a small raylib program would, with
/// <c>DrawMesh</c> per object and a minimal lit shader of its own (texture × colour × (ambient + sun)),
/// no scene graph, no sorting, no sky, no shadows, no fog. It draws in the window that is open. With
/// <see cref="EdgeSmoothing"/> (a level that smooths edges instead of multisampling) it draws into a render
/// texture and puts that on the screen through the same edge-smoothing shader, as a small raylib program
/// with a post-process would: the level's anti-aliasing is paid on both sides, as multisampling is.
/// </summary>
public sealed unsafe class PlainRaylibLoop : IDisposable
{
    /// <summary>
    /// The attribute names, mvp and matNormal are the names raylib looks up by itself when it loads
    /// a shader, as are texture0 and colDiffuse in the fragment shader. Renaming one would leave it
    /// unset.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDir points towards the light, and the dot product is clamped at zero, so faces turned
    /// away get the ambient part alone. With ambient 0.3, sun 1 and a dot product of 0.5, the
    /// texture colour is multiplied by 0.8.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            float ndl = max(dot(normalize(fragNormal), sunDir), 0.0);
            finalColor = vec4(albedo.rgb * (ambient + sunColor * ndl), albedo.a);
        }
        """;

    /// <summary>
    /// Kept in the order of the items passed in; Material is an index into the material list.
    /// </summary>
    private readonly List<(RlMesh Mesh, int Material, Matrix4x4 Transform)> _draws = new();
    private readonly List<RlMesh> _meshes = new();
    private readonly List<RlMaterial> _materials = new();
    private readonly List<RlTexture> _textures = new();
    private readonly Shader _shader;
    private readonly Camera3D _camera;
    private readonly Raylib_cs.Color _clear;

    /// <summary>A drawn object: mesh, texture, colour and world matrix in the game's frame.</summary>
    public readonly record struct Item(Mesh Mesh, Texture2D Texture, Color Color, Matrix4x4 World);

    public PlainRaylibLoop(IReadOnlyList<Item> items, Vector3 cameraPosition, Vector3 cameraTarget, float fieldOfView, RenderSettings settings, Light? sun)
    {
        // Loaded first because the uniforms set below and the materials made in the loop refer to
        // it.
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib is right-handed: mirroring z keeps the picture and the triangles' facing.
        var mirror = new Vector3(1f, 1f, -1f);
        // The light shines along its forward axis, so the direction towards it is the negative.
        // Without a sun the direction is a harmless unit vector and the black colour removes its
        // effect.
        var sunDir = sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.Transform.Forward);
        var sunColor = sun is null ? Vector3.Zero : Gl.Rgb(sun.Color) * sun.Intensity;
        SetVec3("sunDir", sunDir * mirror);
        SetVec3("sunColor", sunColor);
        // Sky and ground ambient are averaged into one flat colour, since this shader does not
        // vary ambient by normal.
        SetVec3("ambient", (Gl.Rgb(settings.AmbientSkyColor) + Gl.Rgb(settings.AmbientGroundColor)) * 0.5f);

        // Meshes and textures are matched by object identity, not by content. A hundred items
        // sharing one mesh and one texture in two colours cost one mesh, one texture, two
        // materials and a hundred draws.
        var meshes = new Dictionary<Mesh, RlMesh>(ReferenceEqualityComparer.Instance);
        var textures = new Dictionary<Texture2D, RlTexture>(ReferenceEqualityComparer.Instance);
        var materials = new Dictionary<(Texture2D, Color), int>();
        var flip = Matrix4x4.CreateScale(mirror);
        foreach (var item in items)
        {
            if (!meshes.TryGetValue(item.Mesh, out var mesh)) meshes[item.Mesh] = mesh = Upload(item.Mesh);
            if (!textures.TryGetValue(item.Texture, out var texture)) textures[item.Texture] = texture = Upload(item.Texture);
            if (!materials.TryGetValue((item.Texture, item.Color), out int material))
            {
                var m = RL.LoadMaterialDefault();
                // The material is a struct, so its shader has to be set before the list takes its
                // copy.
                m.Shader = _shader;
                m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                m.Maps[(int)MaterialMapIndex.Albedo].Color = UiPainter.ToRl(item.Color);
                _materials.Add(m);
                materials[(item.Texture, item.Color)] = material = _materials.Count - 1;
            }
            // DrawMesh takes raylib's (transposed) matrix layout.
            _draws.Add((mesh, material, Matrix4x4.Transpose(item.World * flip)));
        }
        _camera = new Camera3D(cameraPosition * mirror, cameraTarget * mirror, Vector3.UnitY, fieldOfView, CameraProjection.Perspective);
        _clear = UiPainter.ToRl(settings.SkyHorizonColor);
    }

    public int DrawCount => _draws.Count;

    /// <summary>Smooth edges with one pass over the finished picture.</summary>
    public bool EdgeSmoothing { get; set; }

    private Shader _edgeShader;
    private RenderTexture2D _target;

    public void DrawFrame() => DrawFrame(null);

    /// <summary>Draws one frame; with <paramref name="screenshot"/>, saves it to that PNG before presenting it.</summary>
    public void DrawFrame(string? screenshot)
    {
        RL.BeginDrawing();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        // When the shader or the target cannot be created this is false, and the frame is drawn
        // straight to the screen without smoothing.
        bool smooth = EdgeSmoothing && PrepareTarget(w, h);
        if (smooth) RL.BeginTextureMode(_target);
        RL.ClearBackground(_clear);
        RL.BeginMode3D(_camera);
        foreach (var (mesh, material, transform) in _draws) RL.DrawMesh(mesh, _materials[material], transform);
        RL.EndMode3D();
        if (smooth)
        {
            RL.EndTextureMode();
            RL.BeginShaderMode(_edgeShader);
            // Render textures are stored bottom row first, so the negative height turns the
            // picture upright.
            RL.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
            RL.EndShaderMode();
        }
        if (screenshot is not null) RaylibRenderer.SaveScreen(screenshot);
        RL.EndDrawing();
    }

    /// <summary>
    /// Loads the edge shader on first use and makes a new target when the window size differs from
    /// the old one, which is released first. Returns whether both are ready for use.
    /// </summary>
    private bool PrepareTarget(int w, int h)
    {
        if (_edgeShader.Id == 0)
        {
            _edgeShader = RL.LoadShaderFromMemory(null, RaylibRenderer.EdgeFragment);
            RL.SetShaderValue(_edgeShader, RL.GetShaderLocation(_edgeShader, "texel"), new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        }
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        return _edgeShader.Id != 0 && _target.Id != 0;
    }

    private void SetVec3(string name, Vector3 v) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

    private RlMesh Upload(Mesh source)
    {
        // The counts must be set before the Alloc calls, which size their buffers from them.
        var mesh = new RlMesh { VertexCount = source.VertexCount, TriangleCount = source.Triangles.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < source.VertexCount; i++)
        {
            v[i] = source.Vertices[i];
            // Missing normals point up and missing texture coordinates become zero, so a mesh with
            // incomplete data still fills its buffers.
            n[i] = source.Normals.Length > i ? source.Normals[i] : Vector3.UnitY;
            t[i] = source.Uv.Length > i ? source.Uv[i] : Vector2.Zero;
        }
        // raylib meshes use 16-bit indices, so the cast holds vertex numbers up to 65,535.
        for (int i = 0; i < source.Triangles.Length; i++) idx[i] = (ushort)source.Triangles[i];
        RL.UploadMesh(ref mesh, false);
        // Stored after the upload, which writes the GPU buffer ids into the struct; a copy taken
        // earlier would leave Dispose nothing to free.
        _meshes.Add(mesh);
        return mesh;
    }

    private RlTexture Upload(Texture2D source)
    {
        RlTexture texture;
        // The image only borrows the pinned pixel array. The texture is made while the pin holds,
        // and the image is not unloaded because raylib does not own that memory.
        fixed (Color32* p = source.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        // Trilinear filtering blends between mip levels, so they are generated first. The call
        // also updates the struct through its pointer, which is why the list gets its copy
        // afterwards.
        RL.GenTextureMipmaps(&texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        _textures.Add(texture);
        return texture;
    }

    /// <summary>
    /// Call it while the window is still open. The edge shader and target exist only if smoothing
    /// was used, so their ids are checked first.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) RL.UnloadMesh(m);
        foreach (var t in _textures) RL.UnloadTexture(t);
        RL.UnloadShader(_shader);
        if (_edgeShader.Id != 0) RL.UnloadShader(_edgeShader);
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
    }
}
