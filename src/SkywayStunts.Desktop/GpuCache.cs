/*
 * Keeps GPU copies of engine meshes, tiling patterns and pictures, so that each is uploaded on
 * first request and then reused. Init comes first, as it makes the white texture that Pattern
 * returns for no pattern, and raylib's graphics context must be open for uploads and releases,
 * Dispose included. BeginFrame advances the frame counter that Get stamps on meshes, and releases
 * by that stamp the ones long unused. Textures carry no stamp and stay until Dispose. What Get,
 * Pattern and Picture return belongs to the cache, so callers must not unload it.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = SkywayStunts.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Desktop;

/// <summary>A mesh on the GPU: one raylib mesh per sub-mesh.</summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// In the order of the engine mesh's sub-meshes; an empty sub-mesh keeps its place as an entry
    /// without vertices.
    /// </summary>
    public RlMesh[] Parts = [];
    /// <summary>
    /// The engine mesh's Version at the last upload; -1 stands for nothing uploaded and makes Get
    /// upload.
    /// </summary>
    public int Version = -1;
    /// <summary>
    /// The cache's frame count at the last Get. Code that holds a GpuMesh without calling Get again
    /// lets it age and be released.
    /// </summary>
    public int LastUsedFrame;
    /// <summary>Let go of by the cache: whatever still points at it must drop it.</summary>
    public bool Released;
}

/// <summary>
/// Uploads engine meshes and generated textures once and keeps them while they are used; a mesh
/// whose <see cref="EngineMesh.Version"/> changed is uploaded again, and GPU copies unused for a
/// while are released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 900;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<TexturePattern, Texture2D> _patterns = new();
    private readonly Dictionary<TextureImage, Texture2D> _pictures = new();
    /// <summary>
    /// Scratch list of BeginFrame, reused between calls and empty outside it.
    /// </summary>
    private readonly List<EngineMesh> _evict = new();
    private int _frame;

    public Texture2D White { get; private set; }
    public int MeshCount => _meshes.Count;
    private TextureFilter _patternFilter = TextureFilter.Bilinear;

    /// <summary>
    /// How the tiling patterns are filtered between mip levels: bilinear within the nearest level
    /// (one fetch of four texels: software GL pays per texel), or anisotropic at high quality.
    /// Changing it refilters the patterns already loaded.
    /// </summary>
    public TextureFilter PatternFilter
    {
        get => _patternFilter;
        set
        {
            if (value == _patternFilter) return;
            _patternFilter = value;
            // The filter is a setting of the texture on the GPU, so the structs in the dictionary
            // need no update. White and the pictures keep theirs.
            foreach (var tex in _patterns.Values) Raylib.SetTextureFilter(tex, value);
        }
    }

    public void Init()
    {
        var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>Counts a frame; every few seconds releases meshes unused for a while. True when some were released.</summary>
    public bool BeginFrame()
    {
        _frame++;
        // Ages are checked only on every 300th frame, so release comes somewhat after the limit: a
        // mesh last used in frame 300 has an age of exactly 900 in frame 1200, which is not over
        // it, and goes in frame 1500.
        if (_frame % 300 != 0) return false;
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames) _evict.Add(mesh);
        // A second pass, so the dictionary is not changed while it is walked. A later Get for the
        // same mesh makes a new GpuMesh and never revives the released one.
        foreach (var mesh in _evict)
        {
            var gpu = _meshes[mesh];
            Unload(gpu);
            gpu.Released = true;
            _meshes.Remove(mesh);
        }
        bool any = _evict.Count > 0;
        _evict.Clear();
        return any;
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploading it when new or changed.</summary>
    public GpuMesh Get(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        if (gpu.Version != mesh.Version)
        {
            // The same GpuMesh is refilled, so references to it stay good, but its old Parts are
            // unloaded here and must not be kept by callers.
            Unload(gpu);
            gpu.Parts = Upload(mesh);
            gpu.Version = mesh.Version;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    public Texture2D Pattern(TexturePattern pattern)
    {
        if (pattern == TexturePattern.None) return White;
        if (_patterns.TryGetValue(pattern, out var tex)) return tex;
        tex = Load(Textures.Get(pattern, 256), mipmaps: true);
        _patterns[pattern] = tex;
        return tex;
    }

    public Texture2D Picture(TextureImage image)
    {
        if (_pictures.TryGetValue(image, out var tex)) return tex;
        tex = Load(image, mipmaps: false);
        _pictures[image] = tex;
        return tex;
    }

    /// <summary>Texture from an engine picture (the caller owns it unless it came from a cache getter).</summary>
    public Texture2D Load(TextureImage image, bool mipmaps)
    {
        // UnloadImage frees the data with raylib's allocator, so the pixels are copied into
        // raylib's memory instead of lending it the managed array. At four bytes a pixel, Pixels
        // must hold Width * Height * 4 bytes.
        var data = Raylib.MemAlloc((uint)image.Pixels.Length);
        fixed (byte* src = image.Pixels) Buffer.MemoryCopy(src, data, image.Pixels.Length, image.Pixels.Length);
        var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (mipmaps)
        {
            // Mipmaps come before the filter: raylib chooses the minification mode by the mip
            // count in tex, which this call updates through the ref.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, _patternFilter);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, mipmaps ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Makes each sub-mesh a raylib mesh of its own, holding only the vertices it uses, renumbered
    /// from 0 in order of first use. Indices 7 9 4 4 9 12 give used = 7 9 4 12 and new indices 0 1
    /// 2 2 1 3.
    /// </summary>
    private static RlMesh[] Upload(EngineMesh mesh)
    {
        int parts = mesh.SubMeshCount;
        var result = new RlMesh[parts];
        var map = new int[mesh.VertexCount];
        var used = new List<int>();
        for (int s = 0; s < parts; s++)
        {
            var range = mesh.GetSubMesh(s);
            // The numbering restarts with each sub-mesh, so entries left from the last one would
            // point at the wrong vertices.
            Array.Fill(map, -1);
            used.Clear();
            for (int k = range.IndexStart; k < range.IndexStart + range.IndexCount; k++)
            {
                int v = mesh.Indices[k];
                if (map[v] < 0)
                {
                    map[v] = used.Count;
                    used.Add(v);
                }
            }
            // raylib's indices are 16 bits wide. A sub-mesh with more than 65535 distinct vertices
            // is written without indices, one vertex per index: 70000 vertices used by 300000
            // indices become 300000 vertices.
            bool indexed = used.Count <= ushort.MaxValue;
            int vcount = indexed ? used.Count : range.IndexCount;
            var m = new RlMesh { VertexCount = vcount, TriangleCount = range.IndexCount / 3 };
            if (vcount == 0)
            {
                result[s] = m;
                continue;
            }
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            bool colors = mesh.Colors != null;
            if (colors) m.AllocColors();
            if (indexed) m.AllocIndices();
            for (int i = 0; i < vcount; i++)
            {
                int src = indexed ? used[i] : mesh.Indices[range.IndexStart + i];
                var p = mesh.Vertices[src];
                // Normals and UVs may be shorter than Vertices and fall back to straight up and
                // zero. Colors has no fallback: when not null, it must reach every vertex used.
                var n = src < mesh.Normals.Length ? mesh.Normals[src] : Vector3.UnitY;
                var uv = src < mesh.UVs.Length ? mesh.UVs[src] : Vector2.Zero;
                m.Vertices[i * 3] = p.X;
                m.Vertices[i * 3 + 1] = p.Y;
                m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = n.X;
                m.Normals[i * 3 + 1] = n.Y;
                m.Normals[i * 3 + 2] = n.Z;
                m.TexCoords[i * 2] = uv.X;
                m.TexCoords[i * 2 + 1] = uv.Y;
                if (colors)
                {
                    var (r, g, b, a) = mesh.Colors![src].ToBytes();
                    m.Colors[i * 4] = r;
                    m.Colors[i * 4 + 1] = g;
                    m.Colors[i * 4 + 2] = b;
                    m.Colors[i * 4 + 3] = a;
                }
            }
            if (indexed)
                for (int k = 0; k < range.IndexCount; k++) m.Indices[k] = (ushort)map[mesh.Indices[range.IndexStart + k]];
            // The upload writes the GPU ids into m, which is a struct, so it goes into the array
            // only afterwards; an earlier copy would lack them.
            Raylib.UploadMesh(ref m, false);
            result[s] = m;
        }
        return result;
    }

    private static void Unload(GpuMesh gpu)
    {
        // Entries without vertices were never uploaded. Clearing Parts and Version afterwards
        // makes a second call do nothing and the next Get upload again.
        foreach (var m in gpu.Parts)
            if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        gpu.Parts = [];
        gpu.Version = -1;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Unload(gpu);
        _meshes.Clear();
        foreach (var t in _patterns.Values) Raylib.UnloadTexture(t);
        _patterns.Clear();
        foreach (var t in _pictures.Values) Raylib.UnloadTexture(t);
        _pictures.Clear();
        // The id is still 0 when Init never ran.
        if (White.Id != 0) Raylib.UnloadTexture(White);
        Log.Debug("GPU resources released.");
    }
}
