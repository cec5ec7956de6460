using Raylib_cs;

namespace Selvor.Desktop;

/// <summary>
/// All of a frame's 3D triangles in one vertex buffer, already in world space, so the software
/// rasteriser gets a handful of draws instead of one per thing. Runs of things that share a surface
/// program become one draw each; within a draw the triangles keep the order they were added in, so
/// near-first for the opaque and far-first for the see-through still hold.
/// </summary>
internal sealed unsafe class SceneBatch : IDisposable
{
    /// <summary>Floats per vertex: position 3, normal 3, colour 4, (unlit, surface amount) 2, wood grain 3 + end face 1.</summary>
    public const int Stride = 16;
    // Indices are 16-bit: a chunk holds at most this many vertices.
    private const int ChunkVertices = 65535;

    // Attribute slots raylib binds its default names to when it links a shader.
    public const int PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2, ColorSlot = 3, TangentSlot = 4;

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlDrawVertexArrayElements(int offset, int count, void* buffer);

    private sealed class Chunk
    {
        public float[] Vertices = new float[4096 * Stride];
        public ushort[] Indices = new ushort[12288];
        public int VertexCount, IndexCount;
        public uint Vao, Vbo, Ebo;
        public int GpuVertices, GpuIndices; // capacities on the GPU side
    }

    private struct Run
    {
        public int Chunk, Start, Count, Program;
        public bool SeeThrough;
    }

    private readonly List<Chunk> chunks = new();
    private readonly List<Run> runs = new();
    private int chunk;

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    public int DrawCount => runs.Count;

    public void Begin()
    {
        foreach (var c in chunks) { c.VertexCount = 0; c.IndexCount = 0; }
        runs.Clear();
        chunk = 0;
        VertexCount = TriangleCount = 0;
        if (chunks.Count == 0) chunks.Add(new Chunk());
    }

    /// <summary>
    /// Room for <paramref name="vertices"/> more vertices and <paramref name="indices"/> more indices in
    /// the current run of <paramref name="program"/>; returns the vertex array to fill from
    /// <paramref name="vertexAt"/> (in floats) and the index array to fill from <paramref name="indexAt"/>.
    /// Indices written are relative to <paramref name="baseVertex"/>.
    /// </summary>
    public void Reserve(int program, bool seeThrough, int vertices, int indices,
        out float[] vertexArray, out int vertexAt, out ushort[] indexArray, out int indexAt, out int baseVertex)
    {
        if (vertices > ChunkVertices) throw new ArgumentOutOfRangeException(nameof(vertices), "one shape has more vertices than a chunk holds");
        var c = chunks[chunk];
        if (c.VertexCount + vertices > ChunkVertices)
        {
            chunk++;
            if (chunk == chunks.Count) chunks.Add(new Chunk());
            c = chunks[chunk];
        }
        Grow(ref c.Vertices, (c.VertexCount + vertices) * Stride);
        Grow(ref c.Indices, c.IndexCount + indices);

        if (runs.Count > 0 && runs[^1] is var last && last.Chunk == chunk && last.Program == program && last.SeeThrough == seeThrough)
        {
            last.Count += indices;
            runs[^1] = last;
        }
        else runs.Add(new Run { Chunk = chunk, Start = c.IndexCount, Count = indices, Program = program, SeeThrough = seeThrough });

        vertexArray = c.Vertices;
        vertexAt = c.VertexCount * Stride;
        indexArray = c.Indices;
        indexAt = c.IndexCount;
        baseVertex = c.VertexCount;
        c.VertexCount += vertices;
        c.IndexCount += indices;
        VertexCount += vertices;
        TriangleCount += indices / 3;
    }

    /// <summary>Gives back the last <paramref name="indices"/> reserved but not written (triangles found facing away).</summary>
    public void Unreserve(int indices)
    {
        if (indices <= 0) return;
        var c = chunks[chunk];
        var last = runs[^1];
        last.Count -= indices;
        runs[^1] = last;
        c.IndexCount -= indices;
        TriangleCount -= indices / 3;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        int size = array.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref array, size);
    }

    /// <summary>Hands this frame's vertices to the GL, growing its buffers when a frame needs more.</summary>
    public void Upload()
    {
        for (int i = 0; i <= chunk && i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.VertexCount == 0) continue;
            if (c.Vao == 0 || c.GpuVertices < c.VertexCount || c.GpuIndices < c.IndexCount) Allocate(c);
            fixed (float* v = c.Vertices) Rlgl.UpdateVertexBuffer(c.Vbo, v, c.VertexCount * Stride * sizeof(float), 0);
            fixed (ushort* ix = c.Indices) Rlgl.UpdateVertexBufferElements(c.Ebo, ix, c.IndexCount * sizeof(ushort), 0);
        }
    }

    private static void Allocate(Chunk c)
    {
        Free(c);
        c.GpuVertices = Math.Min(ChunkVertices, Math.Max(c.VertexCount * 3 / 2, 8192));
        c.GpuIndices = Math.Max(c.IndexCount * 3 / 2, 24576);
        c.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.Vao);
        c.Vbo = Rlgl.LoadVertexBuffer(null, c.GpuVertices * Stride * sizeof(float), true);
        const int bytes = Stride * sizeof(float);
        Attribute(PositionSlot, 3, 0);
        Attribute(NormalSlot, 3, 3);
        Attribute(ColorSlot, 4, 6);
        Attribute(TexCoordSlot, 2, 10);
        Attribute(TangentSlot, 4, 12);
        c.Ebo = Rlgl.LoadVertexBufferElement(null, c.GpuIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();

        static void Attribute(int slot, int size, int offsetFloats)
        {
            Rlgl.SetVertexAttribute((uint)slot, size, Rlgl.FLOAT, false, bytes, offsetFloats * sizeof(float));
            Rlgl.EnableVertexAttribute((uint)slot);
        }
    }

    private static void Free(Chunk c)
    {
        if (c.Vao == 0) return;
        Rlgl.UnloadVertexArray(c.Vao);
        Rlgl.UnloadVertexBuffer(c.Vbo);
        Rlgl.UnloadVertexBuffer(c.Ebo);
        c.Vao = c.Vbo = c.Ebo = 0;
    }

    /// <summary>Draws the opaque runs or the see-through ones, in the order they were added.</summary>
    public void Draw(bool seeThrough, Action<int> useProgram)
    {
        uint bound = 0;
        foreach (var r in runs)
        {
            if (r.SeeThrough != seeThrough || r.Count == 0) continue;
            useProgram(r.Program);
            var c = chunks[r.Chunk];
            if (c.Vao != bound)
            {
                Rlgl.EnableVertexArray(c.Vao);
                bound = c.Vao;
            }
            rlDrawVertexArrayElements(r.Start, r.Count, null);
        }
    }

    public void Dispose()
    {
        foreach (var c in chunks) Free(c);
        chunks.Clear();
    }
}

/// <summary>
/// glFlush, found in the system's GL library. A software rasteriser only starts on what it has been
/// given at a flush, so flushing as a frame is handed over lets it draw the first part of the frame
/// while the rest is still being prepared. Where the library cannot be found this does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Find();

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }

    public static void Now()
    {
        if (flush != null) flush();
    }
}
