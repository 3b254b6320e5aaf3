/*
 * Turns engine meshes, textures and render textures into raylib ones on request and hands back the
 * same GPU object until the engine data changes. Each engine object carries its GPU record in
 * HostData, and the same record sits in a list here, so one object can be released alone and
 * Dispose can release the rest. Mesh and Upload compare the stored version with the engine's: a
 * match returns the record, a mismatch rewrites its buffers where possible, and otherwise a new
 * upload is made. Render targets have no version and are simply made once. The engine's release
 * events, subscribed in the constructor, free the copy along with its owner.
 */
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using Slowfire.Engine;
using EMesh = Slowfire.Engine.Mesh;
using ETexture = Slowfire.Engine.Texture;
using ETexture2D = Slowfire.Engine.Texture2D;
using ERenderTexture = Slowfire.Engine.RenderTexture;

namespace Slowfire.Desktop.Rendering;

/// <summary>GPU copies of engine meshes and textures, made on first use and refreshed when the engine data changes.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Triangles is a copy of the uploaded index list, compared later to tell moved vertices from a
    /// new shape. Closed has three states: null until Closed() is first asked, then the checked
    /// answer, or false once the vertices were moved in place.
    /// </summary>
    private sealed class GpuMesh { public Raylib_cs.Mesh Mesh; public int Version; public int[] Triangles = Array.Empty<int>(); public bool HasColors; public bool? Closed; }
    private sealed class GpuTexture { public Texture2D Texture; public int Version; }
    private sealed class GpuTarget { public RenderTexture2D Target; }

    /// <summary>
    /// These lists must hold the same records as the HostData fields: a record missing here would
    /// not be unloaded by Dispose, and one left here after its release would be unloaded twice.
    /// </summary>
    private readonly List<GpuMesh> mMeshes = new();
    private readonly List<GpuTexture> mTextures = new();
    private readonly List<GpuTarget> mTargets = new();
    private readonly ClosedSurface mClosedSurface = new();

    public GpuResources()
    {
        // The events are static, so they keep this instance reachable until Dispose unsubscribes.
        ERenderTexture.Released += ReleaseTarget;
        EMesh.Destroyed += ReleaseMesh;
        ETexture2D.Destroyed += ReleaseTexture;
    }

    private void ReleaseTexture(ETexture2D tex)
    {
        // HostData is empty for a texture that was not uploaded, so there is nothing to free.
        // Clearing it below makes a later request upload again instead of returning an unloaded
        // texture.
        if (tex.HostData is not GpuTexture g) return;
        Raylib.UnloadTexture(g.Texture);
        mTextures.Remove(g);
        tex.HostData = null;
    }

    private void ReleaseMesh(EMesh mesh)
    {
        if (mesh.HostData is not GpuMesh g) return;
        Raylib.UnloadMesh(g.Mesh);
        mMeshes.Remove(g);
        mesh.HostData = null;
    }

    /// <summary>The uploaded mesh, or null for an empty one.</summary>
    public Raylib_cs.Mesh? Mesh(EMesh mesh)
    {
        if (mesh.HostData is GpuMesh g && g.Version == mesh.version) return g.Mesh;
        var tris = mesh.TriangleSpan;
        var verts = mesh.VertexSpan;
        // In-place refresh needs buffers of the same size and kind: equal vertex count, identical
        // indices, colours present or absent as before, and normals on both sides. A mesh without
        // normals therefore takes the full upload on each version change.
        if (mesh.HostData is GpuMesh same && same.Mesh.VertexCount == verts.Length && tris.SequenceEqual(same.Triangles)
            && (mesh.ColorSpan.Length == verts.Length) == same.HasColors && mesh.NormalSpan.Length == verts.Length && same.Mesh.Normals != null)
        {
            // Same shape, moved vertices (a skinned bake): refresh the vertex buffers in place. Moved vertices may
            // open seams, so the mesh no longer counts as closed.
            Refresh(same, mesh);
            same.Version = mesh.version;
            same.Closed = false;
            return same.Mesh;
        }
        // The old copy goes before the checks below, so a mesh that has become empty or too large
        // also gives up its GPU memory.
        if (mesh.HostData is GpuMesh old) { Raylib.UnloadMesh(old.Mesh); mMeshes.Remove(old); mesh.HostData = null; }
        if (tris.Length == 0 || verts.Length == 0) return null;
        // Indices are stored as 16-bit numbers, and a larger one would wrap in the cast below:
        // 65536 would become 0 and point at the wrong vertex.
        if (verts.Length > ushort.MaxValue)
        {
            Log.Error($"Mesh {mesh.name} has {verts.Length} vertices; at most {ushort.MaxValue} can be drawn");
            return null;
        }
        var m = new Raylib_cs.Mesh { VertexCount = verts.Length, TriangleCount = tris.Length / 3 };
        // The arrays come from raylib's allocator because UnloadMesh frees them with it; managed
        // memory must not be put here. They also stay allocated after the upload, for Refresh to
        // write into.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        for (int i = 0; i < verts.Length; i++) { m.Vertices[i * 3] = verts[i].X; m.Vertices[i * 3 + 1] = verts[i].Y; m.Vertices[i * 3 + 2] = verts[i].Z; }
        var normals = mesh.NormalSpan;
        if (normals.Length == verts.Length)
        {
            m.Normals = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
            for (int i = 0; i < verts.Length; i++) { m.Normals[i * 3] = normals[i].X; m.Normals[i * 3 + 1] = normals[i].Y; m.Normals[i * 3 + 2] = normals[i].Z; }
        }
        var uv = mesh.UvSpan;
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(verts.Length * 2 * sizeof(float)));
        for (int i = 0; i < verts.Length; i++)
        {
            // The shader's texture coordinates are filled even when the mesh has too few: a
            // missing one counts as (0, 0) and is stored as (0, 1) after the flip.
            var t = i < uv.Length ? uv[i] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = 1f - t.Y; // engine v runs up the image, GL t down the rows
        }
        var colors = mesh.ColorSpan;
        if (colors.Length == verts.Length)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(verts.Length * 4));
            for (int i = 0; i < verts.Length; i++)
            {
                var (r, gg, b, a) = colors[i].ToBytes();
                m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = gg; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
            }
        }
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        // Takes the mesh by reference because raylib writes the GPU buffer ids into it; the record
        // must be built after this call to hold them.
        Raylib.UploadMesh(ref m, false);
        var gm = new GpuMesh { Mesh = m, Version = mesh.version, Triangles = tris.ToArray(), HasColors = colors.Length == verts.Length };
        mesh.HostData = gm;
        mMeshes.Add(gm);
        return m;
    }

    /// <summary>
    /// Whether the uploaded copy of <paramref name="mesh"/> is a closed surface (see <see cref="ClosedSurface"/>), so
    /// its back faces can be left out of the shadow map; worked out on first asking and kept while the mesh stands.
    /// </summary>
    public bool Closed(EMesh mesh) =>
        mesh.HostData is GpuMesh g && g.Version == mesh.version && (g.Closed ??= mClosedSurface.Check(mesh.VertexSpan, mesh.TriangleSpan));

    /// <summary>
    /// Rewrites an uploaded mesh from the engine's current data. The local m is a struct copy, but
    /// its pointers lead to the same arrays and buffers as g.Mesh, so nothing has to be stored
    /// back. Mesh() has already checked that the counts match, which keeps the writes inside the
    /// arrays.
    /// </summary>
    private static void Refresh(GpuMesh g, EMesh mesh)
    {
        var m = g.Mesh;
        var verts = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        for (int i = 0; i < verts.Length; i++)
        {
            m.Vertices[i * 3] = verts[i].X; m.Vertices[i * 3 + 1] = verts[i].Y; m.Vertices[i * 3 + 2] = verts[i].Z;
            if (m.Normals != null) { m.Normals[i * 3] = normals[i].X; m.Normals[i * 3 + 1] = normals[i].Y; m.Normals[i * 3 + 2] = normals[i].Z; }
        }
        var uv = mesh.UvSpan;
        for (int i = 0; i < verts.Length; i++)
        {
            var t = i < uv.Length ? uv[i] : default;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = 1f - t.Y;
        }
        int n = verts.Length;
        // The second argument is raylib's buffer number: 0 positions, 1 texture coordinates, 2
        // normals, 3 colours. Sizes are in bytes, so 100 vertices send 1200 bytes of positions.
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, n * 2 * sizeof(float), 0);
        if (m.Normals != null) Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 3 * sizeof(float), 0);
        if (g.HasColors)
        {
            var colors = mesh.ColorSpan;
            for (int i = 0; i < n; i++)
            {
                var (r, gg, b, a) = colors[i].ToBytes();
                m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = gg; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
            }
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
        }
    }

    /// <summary>The GPU texture and whether its rows are stored bottom-up (render targets are).</summary>
    public (Texture2D texture, bool bottomUp)? Texture(ETexture? texture)
    {
        switch (texture)
        {
            case ERenderTexture rt: return (Target(rt).Texture, true);
            case ETexture2D t2: return Upload(t2) is { } t ? (t, false) : null;
            default: return null;
        }
    }

    private Texture2D? Upload(ETexture2D tex)
    {
        if (tex.HostData is GpuTexture g && g.Version == tex.imageVersion) return g.Texture;
        // Keeps the GPU texture, with its filter and wrap settings, and replaces only the pixels.
        // A texture without pixels in memory goes on to the full load below.
        if (tex.HostData is GpuTexture stale && tex.HasPixels)
        {
            fixed (byte* p = Flip(tex.Pixels, tex.width, tex.height)) Raylib.UpdateTexture(stale.Texture, p);
            // the update fills the full size only; the smaller sizes are made again from it
            if (stale.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref stale.Texture);
            stale.Version = tex.imageVersion;
            return stale.Texture;
        }
        Image img;
        if (tex.FilePath is { } file)
        {
            img = Raylib.LoadImage(file);
            if (img.Data == null) { Log.Error($"Texture {file} could not be loaded"); return null; }
        }
        else
        {
            // Without a file or pixels the texture starts as zeroed bytes, which is transparent
            // black.
            var flipped = tex.HasPixels ? Flip(tex.Pixels, tex.width, tex.height) : new byte[tex.width * tex.height * 4];
            // Copied into raylib's own memory because UnloadImage frees the data below, and the
            // managed array is pinned only for this statement.
            fixed (byte* p = flipped)
                img = Raylib.ImageCopy(new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        // Point filtering reads the full size alone, so smaller sizes would go unused.
        bool mips = tex.mipChain && tex.filterMode != FilterMode.Point;
        // The smaller sizes are made on the CPU before upload: the software renderer's own mipmap pass took 80 ms
        // for the 1024×560 UI atlas, most of the first frame.
        if (mips) Raylib.ImageMipmaps(ref img);
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // HostData stays unset on failure, so the next request tries again.
        if (t.Id == 0) { Log.Error($"Texture {tex.name} could not be uploaded"); return null; }
        Raylib.SetTextureFilter(t, tex.filterMode == FilterMode.Point ? TextureFilter.Point : mips ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, tex.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        var gt = new GpuTexture { Texture = t, Version = tex.imageVersion };
        tex.HostData = gt;
        mTextures.Add(gt);
        return t;
    }

    /// <summary>
    /// Returns the target for a render texture, made at its current width and height on first use
    /// and kept until Released fires.
    /// </summary>
    public RenderTexture2D Target(ERenderTexture rt)
    {
        if (rt.HostData is GpuTarget g) return g.Target;
        var target = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var gt = new GpuTarget { Target = target };
        rt.HostData = gt;
        mTargets.Add(gt);
        return target;
    }

    private void ReleaseTarget(ERenderTexture rt)
    {
        if (rt.HostData is not GpuTarget g) return;
        Raylib.UnloadRenderTexture(g.Target);
        mTargets.Remove(g);
        rt.HostData = null;
    }

    /// <summary>Engine pixels run bottom row first; raylib images top row first.</summary>
    private static byte[] Flip(ReadOnlySpan<byte> rgba, int w, int h)
    {
        var o = new byte[rgba.Length];
        int row = w * 4;
        // Engine row y lands in row h - 1 - y. With w = 2 and h = 3 a row is 8 bytes, so row 0
        // moves to offset 16, row 1 stays at 8 and row 2 moves to 0.
        for (int y = 0; y < h; y++) rgba.Slice(y * row, row).CopyTo(o.AsSpan((h - 1 - y) * row, row));
        return o;
    }

    public void Dispose()
    {
        // Unsubscribing comes first, so a later release event cannot unload a second time what is
        // unloaded here.
        ERenderTexture.Released -= ReleaseTarget;
        EMesh.Destroyed -= ReleaseMesh;
        ETexture2D.Destroyed -= ReleaseTexture;
        foreach (var m in mMeshes) Raylib.UnloadMesh(m.Mesh);
        foreach (var t in mTextures) Raylib.UnloadTexture(t.Texture);
        foreach (var t in mTargets) Raylib.UnloadRenderTexture(t.Target);
        mMeshes.Clear();
        mTextures.Clear();
        mTargets.Clear();
    }
}
