using Raylib_cs;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// The triangles of a pass, gathered in managed memory and drawn with one upload and one draw
/// call per run of equal texture and blend. Raylib's own batch takes two native calls per
/// vertex and a full flush at every blend change; a board of a few hundred shapes spent more
/// time there than in drawing.
/// </summary>
internal sealed class VertexBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private BatchVertex[] _vertices = new BatchVertex[16384];
    private BatchRun[] _runs = new BatchRun[256];
    private int _count;
    private int _runCount;
    private uint _vao, _vbo;
    private int _gpuCapacity;

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Count => _count;

    /// <summary>Draw calls made by the flushes so far (the frame benchmark reads it).</summary>
    public long DrawCalls { get; private set; }

    /// <summary>Room for <paramref name="vertices"/> more, drawn with that texture and blend; returns the index of the first.</summary>
    public int Reserve(uint texture, BlendKind blend, int vertices)
    {
        int start = _count;
        if (start + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(start + vertices, _vertices.Length * 2));
        }
        _count += vertices;
        if (_runCount > 0)
        {
            ref BatchRun last = ref _runs[_runCount - 1];
            if (last.Texture == texture && last.Blend == blend)
            {
                last = last with { Count = last.Count + vertices };
                return start;
            }
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new BatchRun(texture, blend, start, vertices);
        return start;
    }

    public Span<BatchVertex> Vertices => _vertices;

    /// <summary>The draw calls the next flush makes, in order.</summary>
    public ReadOnlySpan<BatchRun> Runs => _runs.AsSpan(0, _runCount);

    /// <summary>Forgets what was reserved but not yet drawn.</summary>
    public void Discard()
    {
        _count = 0;
        _runCount = 0;
    }

    /// <summary>
    /// Draws what was gathered with the given program, in raylib's current matrices (so render
    /// targets and pushed offsets apply), after anything raylib itself still holds.
    /// </summary>
    public unsafe void Flush(uint shader, int mvpLocation, int colorLocation)
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        EnsureGpu(_count);
        Rlgl.EnableVertexArray(_vao);
        fixed (BatchVertex* p = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, _count * BatchVertex.Stride, 0);
        }
        Rlgl.EnableShader(shader);
        System.Numerics.Matrix4x4 mvp = Raymath.MatrixMultiply(
            Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        if (mvpLocation >= 0) Rlgl.SetUniformMatrix(mvpLocation, mvp);
        if (colorLocation >= 0)
        {
            float* white = stackalloc float[] { 1f, 1f, 1f, 1f };
            Rlgl.SetUniform(colorLocation, white, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        uint bound = uint.MaxValue;
        for (int i = 0; i < _runCount; i++)
        {
            BatchRun run = _runs[i];
            if (Gfx.ApplyBlend(run.Blend))
            {
                // A blend change makes raylib draw its own batch first, which unbinds the program,
                // the vertex array and the texture: bind ours again or the run draws nothing.
                Rlgl.EnableShader(shader);
                Rlgl.EnableVertexArray(_vao);
                Rlgl.ActiveTextureSlot(0);
                bound = uint.MaxValue;
            }
            if (run.Texture != bound)
            {
                Rlgl.EnableTexture(run.Texture);
                bound = run.Texture;
            }
            Rlgl.DrawVertexArray(run.Start, run.Count);
        }
        DrawCalls += _runCount;
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        _count = 0;
        _runCount = 0;
    }

    private unsafe void EnsureGpu(int vertices)
    {
        if (_vao != 0 && _gpuCapacity >= vertices) return;
        ReleaseGpu();
        _gpuCapacity = Math.Max(vertices, _vertices.Length);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _gpuCapacity * BatchVertex.Stride, true);
        // The attribute slots raylib binds its shaders' inputs to: position, texcoord, colour.
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, BatchVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, BatchVertex.Stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, BatchVertex.Stride, 16);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void ReleaseGpu()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = 0;
        _gpuCapacity = 0;
    }

    public void Dispose()
    {
        Discard();
        ReleaseGpu();
    }
}
