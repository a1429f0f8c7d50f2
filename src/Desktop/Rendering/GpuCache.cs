/*
 * Maps engine meshes and textures to raylib copies, keyed by object identity. A lookup through
 * TryGetMesh or GetTexture stamps the entry with the current frame, compares versions, and frees
 * and rebuilds the copy when they differ; a failed build is remembered too, so it is not repeated
 * at each lookup. NextFrame advances the frame counter that Collect uses to find stale entries.
 * Init must run before drawing, since it makes the white texture that GetTexture falls back on,
 * and all GPU work here, Dispose included, needs a live graphics context.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when their version
/// changes. Triangles are flipped on upload: this world's front faces wind clockwise on screen,
/// OpenGL's counter-clockwise.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        /// <summary>
        /// Starts at -1 so that the first lookup sees a mismatch and uploads, given engine versions
        /// of 0 or more.
        /// </summary>
        public int Version = -1;
        /// <summary>
        /// True only while the entry owns a GPU object. Every unload checks it, so failed uploads
        /// are never freed.
        /// </summary>
        public bool Valid;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version = -1;
        public bool Valid;
        public long LastUsed;
    }

    /// <summary>Frames a GPU copy may go unused before <see cref="Collect"/> frees it.</summary>
    public const int UnusedFrames = 600;

    private long _frame;

    /// <summary>
    /// Compared by reference, so two meshes with equal content still get separate copies and any
    /// Equals override is ignored.
    /// </summary>
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch lists for Collect, which gathers keys first and removes them after the enumeration.
    /// They are kept as fields to reuse their storage and are empty between calls.
    /// </summary>
    private readonly List<EngineMesh> _deadMeshes = new();
    private readonly List<EngineTexture> _deadTextures = new();

    public RlTexture White { get; private set; }

    public RlTexture Black { get; private set; }

    /// <summary>A soft round spot (white, alpha falling to 0 at the rim) for blob shadows and round particles.</summary>
    public RlTexture Blob { get; private set; }

    public void Init()
    {
        White = SolidTexture(255);
        Black = SolidTexture(0);
        // The background is white with zero alpha rather than black, so that filtering near the
        // rim does not mix in a dark edge.
        var img = Raylib.GenImageColor(64, 64, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Pixel centres are mapped to -1..1 around the middle of the image, so d is 0 at
                // the centre and 1 at the rim; corners lie beyond 1 and clamp to alpha 0.
                float dx = (x + 0.5f - 32f) / 32f, dy = (y + 0.5f - 32f) / 32f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the falloff at both ends: halfway out a is 0.5 and stays 0.5
                // (alpha 127), while 0.25 drops to about 0.16.
                a = a * a * (3f - (2f * a));
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255f)));
            }
        }

        Blob = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(Blob, Raylib_cs.TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
    }

    private static RlTexture SolidTexture(byte v)
    {
        var img = Raylib.GenImageColor(2, 2, new Raylib_cs.Color(v, v, v, (byte)255));
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return t;
    }

    /// <summary>The GPU mesh, or false when the mesh is empty or too large for 16-bit indices.</summary>
    public bool TryGetMesh(EngineMesh mesh, out RlMesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry();
            _meshes[mesh] = e;
        }

        // Stamped even if the mesh turns out not to be drawable, so its entry, and the memory of
        // the failure, survives while it is still asked for.
        e.LastUsed = _frame;

        if (e.Version != mesh.Version)
        {
            if (e.Valid)
            {
                Raylib.UnloadMesh(e.Mesh);
                e.Valid = false;
            }

            // Recorded before the checks, so a rejected mesh is not examined again and its warning
            // not logged again until its version changes.
            e.Version = mesh.Version;
            if (mesh.VertexCount > 0 && mesh.TriangleCount > 0)
            {
                if (mesh.VertexCount > ushort.MaxValue)
                {
                    Engine.Debug.LogWarning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; the renderer draws meshes of up to 65535.");
                }
                else if (!IndicesFit(mesh))
                {
                    // Vertices were cut after the triangles were set: drawing would read past the buffer.
                    Engine.Debug.LogWarning($"Mesh '{mesh.Name}' has triangles that point past its {mesh.VertexCount} vertices; it is not drawn.");
                }
                else
                {
                    e.Mesh = Upload(mesh);
                    e.Valid = true;
                }
            }
        }

        // After a failed rebuild this may still hold the handles of the unloaded mesh, so callers
        // must go by the return value.
        gpu = e.Mesh;
        return e.Valid;
    }

    private static bool IndicesFit(EngineMesh mesh)
    {
        int n = mesh.VertexCount;
        foreach (int i in mesh.Triangles)
        {
            // The unsigned comparison catches negative indices as well: -1 becomes 4294967295,
            // which is beyond any vertex count.
            if ((uint)i >= (uint)n)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Relies on TryGetMesh having checked the vertex count and indices; the casts to ushort below
    /// would silently wrap larger values, 65536 becoming 0.
    /// </summary>
    private static RlMesh Upload(EngineMesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // These buffers come from raylib's allocator because UnloadMesh releases them with its
        // matching free. Managed or other native memory must not be put here.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        var v = mesh.Vertices;
        var nrm = mesh.Normals;
        var uv = mesh.UV;
        for (int i = 0; i < n; i++)
        {
            m.Vertices[(i * 3) + 0] = v[i].X;
            m.Vertices[(i * 3) + 1] = v[i].Y;
            m.Vertices[(i * 3) + 2] = v[i].Z;
            // Missing normals point up and missing texture coordinates are (0, 0), so arrays
            // shorter than the vertex list are padded, not read past their end.
            var ni = i < nrm.Length ? nrm[i] : System.Numerics.Vector3.UnitY;
            m.Normals[(i * 3) + 0] = ni.X;
            m.Normals[(i * 3) + 1] = ni.Y;
            m.Normals[(i * 3) + 2] = ni.Z;
            var ti = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            m.TexCoords[(i * 2) + 0] = ti.X;
            m.TexCoords[(i * 2) + 1] = ti.Y;
        }

        // Without vertex colours the pointer stays null, which raylib takes as no colour data.
        if (mesh.HasColors)
        {
            var c = mesh.Colors;
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                m.Colors[(i * 4) + 0] = ToByte(c[i].R);
                m.Colors[(i * 4) + 1] = ToByte(c[i].G);
                m.Colors[(i * 4) + 2] = ToByte(c[i].B);
                m.Colors[(i * 4) + 3] = ToByte(c[i].A);
            }
        }

        var tris = mesh.Triangles;
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        // Swapping the last two corners reverses the winding: triangle (0, 1, 2) is stored as (0,
        // 2, 1).
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            m.Indices[i] = (ushort)tris[i];
            m.Indices[i + 1] = (ushort)tris[i + 2];
            m.Indices[i + 2] = (ushort)tris[i + 1];
        }

        // The call writes the GPU buffer ids into m, so m is returned only afterwards. False asks
        // for static buffers, which suits meshes that are replaced whole when they change.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Rounds, then clamps, so out-of-range colours saturate: 1.2 gives 306 and then 255, and -0.1
    /// gives 0.
    /// </summary>
    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>The GPU texture; white for a texture with neither pixels nor a readable file.</summary>
    public RlTexture GetTexture(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry();
            _textures[texture] = e;
        }

        e.LastUsed = _frame;

        if (e.Version != texture.Version)
        {
            if (e.Valid)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Valid = false;
            }

            // Set before loading, so a missing or unreadable file is not tried again at every
            // draw. A retry comes with a new version, or after Collect has dropped the entry.
            e.Version = texture.Version;
            e.Valid = TryLoad(texture, out e.Texture);
        }

        // The handle is a plain struct copy. A later version change or Collect can free the
        // texture behind it, so look it up for each use and do not store it.
        return e.Valid ? e.Texture : White;
    }

    private static bool TryLoad(EngineTexture texture, out RlTexture result)
    {
        result = default;
        Image img;
        if (texture.HasPixels && texture.Pixels.Length != texture.Width * texture.Height)
        {
            // The size was changed after the pixels were made; uploading would read past them.
            Engine.Debug.LogWarning($"Texture '{texture.Name}' is {texture.Width}x{texture.Height} but holds {texture.Pixels.Length} pixels; it is drawn white.");
            return false;
        }

        // Pixels in memory take precedence over a file path; the file is read only when there are
        // no usable pixels.
        if (texture.HasPixels && texture.Width > 0 && texture.Height > 0)
        {
            // Row 0 of the texture is its bottom row, which is also where texture v = 0 samples.
            var px = texture.Pixels;
            var bytes = new byte[px.Length * 4];
            for (int i = 0; i < px.Length; i++)
            {
                bytes[(i * 4) + 0] = ToByte(px[i].R);
                bytes[(i * 4) + 1] = ToByte(px[i].G);
                bytes[(i * 4) + 2] = ToByte(px[i].B);
                bytes[(i * 4) + 3] = ToByte(px[i].A);
            }

            // The image borrows this managed array, so it stays pinned until raylib has copied it
            // to the GPU. It must not go to UnloadImage, which would try to free memory raylib
            // does not own.
            fixed (byte* p = bytes)
            {
                img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                result = Raylib.LoadTextureFromImage(img);
            }
        }
        else if (texture.FilePath is { } path && File.Exists(path))
        {
            img = Raylib.LoadImage(path);
            if (img.Data == null)
            {
                return false;
            }

            // Files store their top row first; flip so v = 0 is the bottom as for code-made textures.
            Raylib.ImageFlipVertical(ref img);
            // The engine texture takes on the size found in the file, so its Width and Height are
            // updated by the first successful load.
            texture.Width = img.Width;
            texture.Height = img.Height;
            result = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else
        {
            return false;
        }

        // Id 0 is raylib's sign of a failed upload; returning false leaves the entry invalid and
        // the texture drawn white.
        if (result.Id == 0)
        {
            return false;
        }

        // Mipmaps have to exist before the trilinear filter is set, because that filter blends
        // between mip levels.
        Raylib.GenTextureMipmaps(ref result);
        Raylib.SetTextureFilter(result, texture.Filter == Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Trilinear);
        Raylib.SetTextureWrap(result, texture.Wrap == Engine.Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        return true;
    }

    /// <summary>Counts frames for <see cref="Collect"/>.</summary>
    public void NextFrame() => _frame++;

    /// <summary>
    /// Frees GPU copies of meshes and textures that were destroyed or not drawn for
    /// <see cref="UnusedFrames"/> frames (generated meshes of earlier scenes); they upload again if drawn.
    /// </summary>
    public void Collect()
    {
        // With 600 frames allowed, a copy last used in frame 100 survives a Collect in frame 700
        // and is freed from frame 701 on. Destroyed objects go at once, whatever their age.
        long stale = _frame - UnusedFrames;
        foreach (var kv in _meshes)
        {
            if (kv.Key.IsDestroyed || kv.Value.LastUsed < stale)
            {
                _deadMeshes.Add(kv.Key);
            }
        }

        foreach (var m in _deadMeshes)
        {
            // Entries whose upload failed own nothing on the GPU and are only removed from the
            // dictionary.
            if (_meshes[m].Valid)
            {
                Raylib.UnloadMesh(_meshes[m].Mesh);
            }

            _meshes.Remove(m);
        }

        _deadMeshes.Clear();
        foreach (var kv in _textures)
        {
            if (kv.Key.IsDestroyed || kv.Value.LastUsed < stale)
            {
                _deadTextures.Add(kv.Key);
            }
        }

        foreach (var t in _deadTextures)
        {
            if (_textures[t].Valid)
            {
                Raylib.UnloadTexture(_textures[t].Texture);
            }

            _textures.Remove(t);
        }

        _deadTextures.Clear();
    }

    /// <summary>
    /// Call while the graphics context is still open, since unloading issues GL calls. Handles
    /// given out earlier are dead afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            if (e.Valid)
            {
                Raylib.UnloadMesh(e.Mesh);
            }
        }

        foreach (var e in _textures.Values)
        {
            if (e.Valid)
            {
                Raylib.UnloadTexture(e.Texture);
            }
        }

        _meshes.Clear();
        _textures.Clear();
        // The three built-in textures live outside the dictionary, so Collect never frees them and
        // they are released here.
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Black);
        Raylib.UnloadTexture(Blob);
    }
}
