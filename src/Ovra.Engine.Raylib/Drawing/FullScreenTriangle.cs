/*
 * Uploads three fixed corners once into a vertex array and its buffer, and draws them with
 * whatever shader and target the caller has bound, until Dispose frees both.
 */
using Rlgl = Raylib_cs.Rlgl;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>One triangle that covers the whole target, for blits; its corners are clip-space positions.</summary>
internal sealed unsafe class FullScreenTriangle : IDisposable
{
    private const int GL_FLOAT = 0x1406;

    private uint _vertexArray;
    private uint _vertexBuffer;

    public FullScreenTriangle()
    {
        // Clip space spans -1 to 1 on both axes. The long edge from (3, -1) to (-1, 3) passes
        // exactly through (1, 1), so the whole square lies inside the triangle.
        var corners = stackalloc float[] { -1f, -1f, 3f, -1f, -1f, 3f };
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        _vertexBuffer = Rlgl.LoadVertexBuffer(corners, 6 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, GL_FLOAT, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public void Draw()
    {
        if (Rlgl.EnableVertexArray(_vertexArray))
        {
            Rlgl.DrawVertexArray(0, 3);
        }

        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vertexArray != 0)
        {
            Rlgl.UnloadVertexArray(_vertexArray);
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
            _vertexArray = 0;
            _vertexBuffer = 0;
        }
    }
}
