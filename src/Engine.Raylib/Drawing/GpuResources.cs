using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>A mesh as uploaded: one vertex array, its index ranges per sub-mesh, and the version it holds.</summary>
internal sealed class GpuMesh
{
    public uint Vao, Vbo, Ebo;
    public int VertexBytes, IndexBytes;      // capacity of the buffers
    public int Version = -1;
    public int Uploads;
    public bool Indexed;
    public int[] RangeStart = Array.Empty<int>();
    public int[] RangeCount = Array.Empty<int>();
    public long LastUsedFrame;
    public long Bytes => VertexBytes + IndexBytes;
}

/// <summary>A texture as uploaded, and for render textures the frame buffer cameras draw into.</summary>
internal sealed class GpuTexture
{
    public uint Id;
    public int Width, Height;
    public TextureFormat Format;
    public int Version = -1;
    public FilterMode Filter;
    public WrapMode Wrap;
    public uint Framebuffer, DepthBuffer;
    public long LastUsedFrame;
    public long Bytes => (long)Width * Height * (Format == TextureFormat.RgbaFloat ? 16 : 4) + (Framebuffer != 0 ? (long)Width * Height * 4 : 0);
}

/// <summary>What the GPU holds for the game at a moment, for tests and the benchmark.</summary>
public readonly record struct GpuMemoryStats(int Meshes, int Textures, long Bytes);

/// <summary>
/// Meshes and textures on the GPU. Each is uploaded when first drawn and again whenever its version changes
/// (a mesh that keeps its size reuses its buffers, so meshes rewritten every frame stay cheap); it is freed
/// when destroyed, and also once it has not been drawn for <see cref="EvictAfterFrames"/> frames, so the
/// objects of a finished level do not hold GPU memory.
/// </summary>
public sealed class GpuResources : IDisposable
{
    // Interleaved vertex: position (3 floats), normal (3 floats), uv (2 floats), colour (4 bytes).
    private const int Stride = 36;
    private const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;

    private readonly List<Mesh> meshes = new();
    private readonly List<Texture2D> textures = new();
    private readonly Queue<object> released = new();
    private readonly SpareBlitTargets spareTargets = new();
    private byte[] vertexScratch = Array.Empty<byte>();
    private ushort[] indexScratch = Array.Empty<ushort>();
    private long frame;
    private bool disposed;

    public GpuResources()
    {
        Engine.Mesh.Released += OnMeshReleased;
        Texture2D.Released += OnTextureReleased;
    }

    /// <summary>Render textures copied back from the GPU to the CPU since the last <see cref="Clear"/>: reading pixels costs that, showing them does not.</summary>
    public int ReadBacks { get; private set; }

    /// <summary>New blit targets that took over a destroyed one's texture (<see cref="SpareBlitTargets"/>).</summary>
    internal int SpareTargetsTaken => spareTargets.Taken;

    /// <summary>Frames without a draw after which an upload is freed (it uploads again if drawn later).</summary>
    public int EvictAfterFrames { get; set; } = DefaultEvictAfterFrames;

    public const int DefaultEvictAfterFrames = 600;

    public GpuMemoryStats Stats
    {
        get
        {
            // Spare blit targets are held memory too, though no texture owns them.
            long bytes = spareTargets.Bytes;
            foreach (var m in meshes) bytes += ((GpuMesh)m.GpuTag!).Bytes;
            foreach (var t in textures) bytes += ((GpuTexture)t.GpuTag!).Bytes;
            return new GpuMemoryStats(meshes.Count, textures.Count, bytes);
        }
    }

    // Destroy events can come from any code; freeing waits for the window's thread, at the next frame.
    private void OnMeshReleased(Mesh m)
    {
        lock (released) released.Enqueue(m);
    }

    private void OnTextureReleased(Texture2D t)
    {
        lock (released) released.Enqueue(t);
    }

    /// <summary>Called once per frame by the window: frees what was destroyed or has gone unused.</summary>
    internal void BeginFrame()
    {
        frame++;
        FreeReleased();
        if (frame % 60 != 0) return;
        spareTargets.Free(olderThan: frame - EvictAfterFrames);
        for (int i = meshes.Count - 1; i >= 0; i--)
            if (frame - ((GpuMesh)meshes[i].GpuTag!).LastUsedFrame > EvictAfterFrames) FreeMesh(meshes[i]);
        for (int i = textures.Count - 1; i >= 0; i--)
            if (frame - ((GpuTexture)textures[i].GpuTag!).LastUsedFrame > EvictAfterFrames && !textures[i].GpuAhead) FreeTexture(textures[i]);
    }

    private void FreeReleased()
    {
        lock (released)
        {
            while (released.Count > 0)
            {
                switch (released.Dequeue())
                {
                    case Mesh m: FreeMesh(m); break;
                    case Texture2D t: FreeTexture(t, spare: true); break;
                }
            }
        }
    }

    /// <summary>Frees everything and restarts the read-back count (a new world starts in the same window).</summary>
    public void Clear()
    {
        ReadBacks = 0;
        for (int i = meshes.Count - 1; i >= 0; i--) FreeMesh(meshes[i]);
        for (int i = textures.Count - 1; i >= 0; i--) FreeTexture(textures[i]);
        spareTargets.Free(long.MaxValue);
    }

    // ---- meshes -----------------------------------------------------------------------------------

    internal GpuMesh? MeshFor(Mesh mesh)
    {
        if (mesh.GpuTag is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            mesh.GpuTag = gpu;
            meshes.Add(mesh);
        }
        gpu.LastUsedFrame = frame;
        if (gpu.Version != mesh.Version) Upload(mesh, gpu);
        return gpu.Vao == 0 ? null : gpu;
    }

    /// <summary>Mesh uploads since the resources were made (a first one and every later change).</summary>
    public int MeshUploads { get; private set; }

    /// <summary>The mesh uploaded last (a benchmark names what a frame uploaded).</summary>
    public Mesh? LastMeshUploaded { get; private set; }

    /// <summary>Texture uploads (whole or a changed rectangle) since the resources were made.</summary>
    public int TextureUploads { get; private set; }

    private unsafe void Upload(Mesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        gpu.Uploads++;
        MeshUploads++;
        LastMeshUploaded = mesh;
        var pos = mesh.VertexSpan;
        var nrm = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var col = mesh.ColorSpan;
        int n = pos.Length;
        int subCount = mesh.SubMeshCount;
        if (gpu.RangeStart.Length != subCount)
        {
            gpu.RangeStart = new int[subCount];
            gpu.RangeCount = new int[subCount];
        }

        int totalIndices = 0;
        for (int s = 0; s < subCount; s++) totalIndices += mesh.TriangleSpan(s).Length;
        // 16-bit indices while they suffice; a bigger mesh is drawn unindexed, one vertex per corner.
        bool indexed = n <= ushort.MaxValue + 1;
        int vertexCount = indexed ? n : totalIndices;
        int vbytes = vertexCount * Stride;
        if (vertexScratch.Length < vbytes) vertexScratch = new byte[Math.Max(vbytes, vertexScratch.Length * 2)];
        if (indexed && indexScratch.Length < totalIndices) indexScratch = new ushort[Math.Max(totalIndices, indexScratch.Length * 2)];

        fixed (byte* dst = vertexScratch)
        {
            if (indexed)
                for (int i = 0; i < n; i++) WriteVertex(dst + i * Stride, pos, nrm, uv, col, i);
            int k = 0;
            for (int s = 0; s < subCount; s++)
            {
                var tris = mesh.TriangleSpan(s);
                gpu.RangeStart[s] = k;
                int used = tris.Length - tris.Length % 3;
                for (int i = 0; i < used; i++)
                {
                    int v = tris[i];
                    if ((uint)v >= (uint)n) v = 0; // a bad index draws a sliver, never reads outside the buffer
                    if (indexed) indexScratch[k] = (ushort)v;
                    else WriteVertex(dst + k * Stride, pos, nrm, uv, col, v);
                    k++;
                }
                gpu.RangeCount[s] = used;
            }
            int ibytes = indexed ? totalIndices * 2 : 0;
            bool grow = gpu.Vao == 0 || gpu.Indexed != indexed || vbytes > gpu.VertexBytes || ibytes > gpu.IndexBytes;
            if (n == 0 || totalIndices == 0)
            {
                if (gpu.Vao != 0) FreeBuffers(gpu);
                return;
            }
            fixed (ushort* idx = indexScratch)
            {
                if (grow)
                {
                    FreeBuffers(gpu);
                    // Meshes that change after their first upload get room to grow without reallocating.
                    bool dynamic = gpu.Uploads > 1;
                    gpu.VertexBytes = dynamic ? vbytes + vbytes / 2 : vbytes;
                    gpu.IndexBytes = dynamic ? ibytes + ibytes / 2 : ibytes;
                    gpu.Indexed = indexed;
                    gpu.Vao = Rlgl.LoadVertexArray();
                    Rlgl.EnableVertexArray(gpu.Vao);
                    gpu.Vbo = Rlgl.LoadVertexBuffer(null, gpu.VertexBytes, dynamic);
                    Rlgl.UpdateVertexBuffer(gpu.Vbo, dst, vbytes, 0);
                    Rlgl.SetVertexAttribute(0, 3, RlFloat, false, Stride, 0);
                    Rlgl.EnableVertexAttribute(0);
                    Rlgl.SetVertexAttribute(2, 3, RlFloat, false, Stride, 12);
                    Rlgl.EnableVertexAttribute(2);
                    Rlgl.SetVertexAttribute(1, 2, RlFloat, false, Stride, 24);
                    Rlgl.EnableVertexAttribute(1);
                    Rlgl.SetVertexAttribute(3, 4, RlUnsignedByte, true, Stride, 32);
                    Rlgl.EnableVertexAttribute(3);
                    if (indexed)
                    {
                        gpu.Ebo = Rlgl.LoadVertexBufferElement(null, gpu.IndexBytes, dynamic);
                        Rlgl.UpdateVertexBufferElements(gpu.Ebo, idx, ibytes, 0);
                    }
                    Rlgl.DisableVertexArray();
                }
                else
                {
                    Rlgl.UpdateVertexBuffer(gpu.Vbo, dst, vbytes, 0);
                    if (indexed)
                    {
                        Rlgl.EnableVertexArray(gpu.Vao);
                        Rlgl.UpdateVertexBufferElements(gpu.Ebo, idx, ibytes, 0);
                        Rlgl.DisableVertexArray();
                    }
                }
            }
        }
    }

    private static unsafe void WriteVertex(byte* dst, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<Color> col, int i)
    {
        var f = (float*)dst;
        var p = pos[i];
        f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
        var n = i < nrm.Length ? nrm[i] : Vector3.Zero;
        f[3] = n.X; f[4] = n.Y; f[5] = n.Z;
        var t = i < uv.Length ? uv[i] : Vector2.Zero;
        f[6] = t.X; f[7] = t.Y;
        var c = i < col.Length ? col[i].ToColor32() : new Color32(255, 255, 255, 255);
        dst[32] = c.R; dst[33] = c.G; dst[34] = c.B; dst[35] = c.A;
    }

    private void FreeMesh(Mesh mesh)
    {
        if (mesh.GpuTag is not GpuMesh gpu) return;
        FreeBuffers(gpu);
        mesh.GpuTag = null;
        meshes.Remove(mesh);
    }

    private static void FreeBuffers(GpuMesh gpu)
    {
        if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
        if (gpu.Vbo != 0) Rlgl.UnloadVertexBuffer(gpu.Vbo);
        if (gpu.Ebo != 0) Rlgl.UnloadVertexBuffer(gpu.Ebo);
        gpu.Vao = gpu.Vbo = gpu.Ebo = 0;
        gpu.VertexBytes = gpu.IndexBytes = 0;
    }

    // ---- textures ---------------------------------------------------------------------------------

    /// <summary>The GL texture of a texture, uploaded if it changed; 0 when it cannot be.</summary>
    public uint TextureId(Texture2D? texture)
    {
        if (!texture.IsLive()) return 0;
        var gpu = TextureFor(texture);
        return gpu.Id;
    }

    internal GpuTexture TextureFor(Texture2D texture)
    {
        if (texture.GpuTag is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.GpuTag = gpu;
            textures.Add(texture);
        }
        gpu.LastUsedFrame = frame;
        // While a camera's drawing is newer on the GPU, the CPU pixels are stale: never upload them over it.
        if (gpu.Version != texture.Version && !texture.GpuAhead) UploadTexture(texture, gpu);
        if (gpu.Filter != texture.Filter || gpu.Wrap != texture.Wrap) ApplySampling(texture, gpu);
        return gpu;
    }

    private unsafe void UploadTexture(Texture2D texture, GpuTexture gpu)
    {
        TextureUploads++;
        var format = texture.Format == TextureFormat.RgbaFloat ? PixelFormat.UncompressedR32G32B32A32 : PixelFormat.UncompressedR8G8B8A8;
        bool same = gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height && gpu.Format == texture.Format;
        if (same && texture.TryGetChangedRect(gpu.Version, out int rx, out int ry, out int rw, out int rh))
        {
            UploadRect(texture, gpu, format, rx, ry, rw, rh);
            return;
        }
        gpu.Version = texture.Version;
        texture.MarkUploaded();
        Interlocked.Add(ref bytesUploaded, (long)texture.Width * texture.Height * BytesPerPixel(texture.Format));
        if (!same) FreeTextureObjects(gpu);
        if (texture.Format == TextureFormat.RgbaFloat)
        {
            fixed (Color* px = texture.StoredFloatPixels)
            {
                if (same) Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, format, px);
                else gpu.Id = Rlgl.LoadTexture(px, texture.Width, texture.Height, format, 1);
            }
        }
        else
        {
            fixed (Color32* px = texture.StoredPixels32)
            {
                if (same) Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, format, px);
                else gpu.Id = Rlgl.LoadTexture(px, texture.Width, texture.Height, format, 1);
            }
        }
        gpu.Width = texture.Width;
        gpu.Height = texture.Height;
        gpu.Format = texture.Format;
        if (!same) ApplySampling(texture, gpu);
    }

    // Rows of a changed rectangle, packed for the upload; kept so a stamp each frame allocates nothing.
    private Color[] rectFloat = Array.Empty<Color>();
    private Color32[] rect32 = Array.Empty<Color32>();
    private long bytesUploaded;

    /// <summary>Texture bytes sent to the GPU so far: a partial change counts only its rectangle.</summary>
    public long TextureBytesUploaded => Interlocked.Read(ref bytesUploaded);

    private static int BytesPerPixel(TextureFormat format) => format == TextureFormat.RgbaFloat ? 16 : 4;

    private unsafe void UploadRect(Texture2D texture, GpuTexture gpu, PixelFormat format, int x, int y, int w, int h)
    {
        gpu.Version = texture.Version;
        texture.MarkUploaded();
        if (w <= 0 || h <= 0) return;
        Interlocked.Add(ref bytesUploaded, (long)w * h * BytesPerPixel(texture.Format));
        int stride = texture.Width;
        if (texture.Format == TextureFormat.RgbaFloat)
        {
            if (rectFloat.Length < w * h) rectFloat = new Color[w * h];
            var src = texture.StoredFloatPixels!;
            for (int row = 0; row < h; row++) Array.Copy(src, (y + row) * stride + x, rectFloat, row * w, w);
            fixed (Color* px = rectFloat) Rlgl.UpdateTexture(gpu.Id, x, y, w, h, format, px);
        }
        else
        {
            if (rect32.Length < w * h) rect32 = new Color32[w * h];
            var src = texture.StoredPixels32;
            for (int row = 0; row < h; row++) Array.Copy(src, (y + row) * stride + x, rect32, row * w, w);
            fixed (Color32* px = rect32) Rlgl.UpdateTexture(gpu.Id, x, y, w, h, format, px);
        }
    }

    private static void ApplySampling(Texture2D texture, GpuTexture gpu)
    {
        gpu.Filter = texture.Filter;
        gpu.Wrap = texture.Wrap;
        if (gpu.Id == 0) return;
        int filter = texture.Filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int wrap = texture.Wrap == WrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_T, wrap);
    }

    /// <summary>The frame buffer a camera draws into, made with the render texture's colour and a depth buffer.</summary>
    internal GpuTexture Framebuffer(RenderTexture rt) => Framebuffer(rt, TextureFor(rt), depth: true);

    /// <summary>
    /// The frame buffer of a target that a draw will cover whole (a blit): what the CPU holds is not sent first, as
    /// every pixel is about to be replaced, and no depth buffer is made until a camera draws into it.
    /// </summary>
    internal GpuTexture CoveringFramebuffer(RenderTexture rt)
    {
        if (rt.GpuTag is not GpuTexture gpu || gpu.Id == 0 || gpu.Width != rt.Width || gpu.Height != rt.Height || gpu.Format != rt.Format)
        {
            gpu = rt.GpuTag as GpuTexture ?? new GpuTexture();
            if (rt.GpuTag == null)
            {
                rt.GpuTag = gpu;
                textures.Add(rt);
            }
            FreeTextureObjects(gpu);
            // A refresh destroys its last target just before making the next: that one is taken over if it is queued.
            FreeReleased();
            if (!spareTargets.TryTake(gpu, rt.Width, rt.Height, rt.Format))
            {
                var format = rt.Format == TextureFormat.RgbaFloat ? PixelFormat.UncompressedR32G32B32A32 : PixelFormat.UncompressedR8G8B8A8;
                unsafe { gpu.Id = Rlgl.LoadTexture(null, rt.Width, rt.Height, format, 1); }
            }
            (gpu.Width, gpu.Height, gpu.Format) = (rt.Width, rt.Height, rt.Format);
            ApplySampling(rt, gpu);
            gpu.Version = rt.Version;
            rt.MarkUploaded();
        }
        gpu.LastUsedFrame = frame;
        if (gpu.Filter != rt.Filter || gpu.Wrap != rt.Wrap) ApplySampling(rt, gpu);
        return Framebuffer(rt, gpu, depth: false);
    }

    private static GpuTexture Framebuffer(RenderTexture rt, GpuTexture gpu, bool depth)
    {
        if (gpu.Framebuffer != 0 && (gpu.DepthBuffer != 0 || !depth)) return gpu;
        if (gpu.Framebuffer == 0)
        {
            gpu.Framebuffer = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (depth)
        {
            gpu.DepthBuffer = Rlgl.LoadTextureDepth(rt.Width, rt.Height, true);
            Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.DepthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(gpu.Framebuffer))
            Log.Error($"The render texture '{rt.Name}' ({rt.Width} x {rt.Height}, {rt.Format}) cannot be drawn into on this GPU");
        return gpu;
    }

    /// <summary>Copies a render texture's GPU pixels into its CPU pixels (rows bottom first, as both keep them).</summary>
    internal unsafe void ReadBack(RenderTexture rt)
    {
        if (rt.GpuTag is not GpuTexture gpu || gpu.Id == 0) return;
        ReadBacks++;
        Rlgl.DrawRenderBatchActive();
        var format = rt.Format == TextureFormat.RgbaFloat ? PixelFormat.UncompressedR32G32B32A32 : PixelFormat.UncompressedR8G8B8A8;
        void* data = Rlgl.ReadTexturePixels(gpu.Id, gpu.Width, gpu.Height, format);
        if (data == null)
        {
            Log.Error($"Could not read back the render texture '{rt.Name}'");
            return;
        }
        try
        {
            int count = gpu.Width * gpu.Height;
            if (rt.Format == TextureFormat.RgbaFloat)
                new ReadOnlySpan<Color>(data, count).CopyTo(rt.StoredFloatPixels);
            else
                new ReadOnlySpan<Color32>(data, count).CopyTo(rt.StoredPixels32);
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(data);
        }
        // The CPU now matches the GPU; nothing needs uploading.
        gpu.Version = rt.Version;
        rt.MarkUploaded();
    }

    /// <param name="spare">A destroyed blit target's texture may be kept for the next of its size (<see cref="SpareBlitTargets"/>).</param>
    private void FreeTexture(Texture2D texture, bool spare = false)
    {
        if (texture.GpuTag is not GpuTexture gpu) return;
        if (!spare || !spareTargets.Keep(gpu, frame)) FreeTextureObjects(gpu);
        texture.GpuTag = null;
        texture.GpuAhead = false;
        textures.Remove(texture);
    }

    private static void FreeTextureObjects(GpuTexture gpu)
    {
        // Unloading the frame buffer also deletes its depth buffer.
        if (gpu.Framebuffer != 0) Rlgl.UnloadFramebuffer(gpu.Framebuffer);
        if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
        gpu.Framebuffer = gpu.DepthBuffer = gpu.Id = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Mesh.Released -= OnMeshReleased;
        Texture2D.Released -= OnTextureReleased;
        Clear();
    }
}
