namespace Engine.Rendering;

/// <summary>One reused vertex buffer for building triangles on the main thread.</summary>
internal static class VertexScratch
{
    static Vertex[] _buffer = new Vertex[256];

    public static Span<Vertex> Get(int count)
    {
        if (_buffer.Length < count) _buffer = new Vertex[Math.Max(count, _buffer.Length * 2)];
        return _buffer.AsSpan(0, count);
    }
}
