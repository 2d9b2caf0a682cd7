using Raylib_cs;

namespace Kaldrix.Engine.Raylib;

/// <summary>
/// Uploaded meshes and textures of one GL context. Each engine object holds its copy in its backend
/// handle; the cache also keeps a weak list so copies of collected objects are freed.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private static int _contexts;

    private readonly List<(WeakReference<Mesh> Owner, GpuMesh Copy)> _meshes = new();
    private readonly List<(WeakReference<Texture2D> Owner, GpuTexture Copy)> _textures = new();

    public int Context { get; } = Interlocked.Increment(ref _contexts);

    public GpuMesh Mesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && g.Context == Context)
        {
            g.Sync(mesh);
            return g;
        }
        g = new GpuMesh(Context);
        mesh.BackendHandle = g;
        _meshes.Add((new WeakReference<Mesh>(mesh), g));
        g.Sync(mesh);
        return g;
    }

    public GpuTexture Texture(Texture2D texture)
    {
        if (texture.BackendHandle is GpuTexture g && g.Context == Context)
        {
            g.Sync(texture);
            return g;
        }
        g = new GpuTexture(Context);
        texture.BackendHandle = g;
        _textures.Add((new WeakReference<Texture2D>(texture), g));
        g.Sync(texture);
        return g;
    }

    /// <summary>The GL id of a texture, or of the 1×1 white texture when there is none.</summary>
    public uint TextureId(Texture2D? texture) => texture is null ? Rlgl.GetTextureIdDefault() : Texture(texture).Id;

    /// <summary>Frees copies whose engine objects are gone.</summary>
    public void Sweep()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
            if (!_meshes[i].Owner.TryGetTarget(out _))
            {
                _meshes[i].Copy.Release();
                _meshes.RemoveAt(i);
            }
        for (int i = _textures.Count - 1; i >= 0; i--)
            if (!_textures[i].Owner.TryGetTarget(out _))
            {
                _textures[i].Copy.Release();
                _textures.RemoveAt(i);
            }
    }

    public void Dispose()
    {
        foreach (var (_, copy) in _meshes) copy.Release();
        foreach (var (_, copy) in _textures) copy.Release();
        _meshes.Clear();
        _textures.Clear();
    }
}
