using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// One GPU vertex buffer of <see cref="CardVertex"/> records and the vertex array that reads it:
/// attribute 0 the centre and size (four floats), attribute 1 the packed colours (three floats),
/// attribute 2 the view, lit mask and corner (unsigned bytes, read as 0 to 255). Whoever creates one disposes it. Window
/// thread only.
/// </summary>
internal sealed unsafe class CardBuffer : IDisposable
{
    private readonly uint _vertexBuffer;

    public CardBuffer(int capacity)
    {
        Capacity = capacity;
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity * CardVertex.Stride, true);
        Rlgl.SetVertexAttribute(0, 4, Rlgl.FLOAT, false, CardVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, Rlgl.FLOAT, false, CardVertex.Stride, CardVertex.ColorsOffset);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, Rlgl.UNSIGNED_BYTE, false, CardVertex.Stride, CardVertex.ExtrasOffset);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Vertices the buffer holds.</summary>
    public int Capacity { get; }

    public uint VertexArray { get; }

    /// <summary>Replaces the vertices from <paramref name="first"/> on with <paramref name="vertices"/>.</summary>
    public void Write(ReadOnlySpan<CardVertex> vertices, int first)
    {
        if (vertices.IsEmpty)
            return;
        fixed (CardVertex* data = vertices)
            Rlgl.UpdateVertexBuffer(_vertexBuffer, data, vertices.Length * CardVertex.Stride, first * CardVertex.Stride);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(VertexArray);
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
    }
}
