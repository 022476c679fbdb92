using System.Numerics;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// The few GL calls the scene's draw loop makes itself instead of through raylib's mesh drawing, which
/// unbinds the program, the textures and the vertex array after every draw: on a software GL each of
/// those makes the next draw revalidate its whole state. Function pointers are read once, when the
/// renderer is made on the context's thread.
/// </summary>
internal sealed unsafe class GlDirect
{
    private const int Triangles = 0x0004, UnsignedShort = 0x1403, Texture2D = 0x0DE1, Texture0 = 0x84C0;

    private readonly delegate* unmanaged<uint, void> useProgram;
    private readonly delegate* unmanaged<int, int, byte, float*, void> uniformMatrix4;
    private readonly delegate* unmanaged<int, int, float*, void> uniform4, uniform3;
    private readonly delegate* unmanaged<int, int, void> uniform1i;
    private readonly delegate* unmanaged<int, float, void> uniform1f;
    private readonly delegate* unmanaged<uint, void> bindVertexArray;
    private readonly delegate* unmanaged<int, uint, uint, int, int, nint, void> drawRangeElements;
    private readonly delegate* unmanaged<int, int, int, void> drawArrays;
    private readonly delegate* unmanaged<int, void> activeTexture;
    private readonly delegate* unmanaged<int, uint, void> bindTexture;

    public GlDirect()
    {
        useProgram = (delegate* unmanaged<uint, void>)Need("glUseProgram");
        uniformMatrix4 = (delegate* unmanaged<int, int, byte, float*, void>)Need("glUniformMatrix4fv");
        uniform4 = (delegate* unmanaged<int, int, float*, void>)Need("glUniform4fv");
        uniform3 = (delegate* unmanaged<int, int, float*, void>)Need("glUniform3fv");
        uniform1i = (delegate* unmanaged<int, int, void>)Need("glUniform1i");
        uniform1f = (delegate* unmanaged<int, float, void>)Need("glUniform1f");
        bindVertexArray = (delegate* unmanaged<uint, void>)Need("glBindVertexArray");
        drawRangeElements = (delegate* unmanaged<int, uint, uint, int, int, nint, void>)Need("glDrawRangeElements");
        drawArrays = (delegate* unmanaged<int, int, int, void>)Need("glDrawArrays");
        activeTexture = (delegate* unmanaged<int, void>)Need("glActiveTexture");
        bindTexture = (delegate* unmanaged<int, uint, void>)Need("glBindTexture");
    }

    private static nint Need(string name)
    {
        var f = GlEntryPoints.Function(GlEntryPoints.Slot(name));
        if (f == 0) throw new InvalidOperationException($"The GL driver gives no {name}.");
        return f;
    }

    private uint program = uint.MaxValue, vertexArray = uint.MaxValue;

    /// <summary>Binds a program unless it is bound already.</summary>
    public void UseProgram(uint id)
    {
        if (id == program) return;
        useProgram(id);
        program = id;
    }

    /// <summary>Binds a mesh's vertex array unless it is bound already.</summary>
    public void BindVertexArray(uint vao)
    {
        if (vao == vertexArray) return;
        bindVertexArray(vao);
        vertexArray = vao;
    }

    /// <summary>Unbinds program and vertex array, as raylib leaves them between its own draws.</summary>
    public void Release()
    {
        useProgram(0);
        bindVertexArray(0);
        program = vertexArray = 0;
    }

    /// <summary>After raylib drew something itself: bind whatever comes next.</summary>
    public void Forget() => program = vertexArray = uint.MaxValue;

    /// <summary>A System.Numerics matrix as it lies in memory: its rows read as GL columns, so the shader's M * v is the engine's v * M.</summary>
    public void Matrix(int loc, in Matrix4x4 m)
    {
        if (loc < 0) return;
        fixed (Matrix4x4* p = &m) uniformMatrix4(loc, 1, 0, (float*)p);
    }

    public void Matrices(int loc, ReadOnlySpan<Matrix4x4> m)
    {
        if (loc < 0 || m.Length == 0) return;
        fixed (Matrix4x4* p = m) uniformMatrix4(loc, m.Length, 0, (float*)p);
    }

    public void Vec4(int loc, Vector4 v) { if (loc >= 0) uniform4(loc, 1, (float*)&v); }

    public void Vec4s(int loc, ReadOnlySpan<Vector4> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector4* p = v) uniform4(loc, v.Length, (float*)p);
    }

    /// <summary>An array of vec4 packed in floats.</summary>
    public void Vec4s(int loc, float[] v)
    {
        if (loc < 0 || v.Length < 4) return;
        fixed (float* p = v) uniform4(loc, v.Length / 4, p);
    }

    /// <summary>An array of vec3 packed in floats.</summary>
    public void Vec3s(int loc, float[] v)
    {
        if (loc < 0 || v.Length < 3) return;
        fixed (float* p = v) uniform3(loc, v.Length / 3, p);
    }

    public void Vec3(int loc, Vector3 v) { if (loc >= 0) uniform3(loc, 1, (float*)&v); }

    public void Int(int loc, int v) { if (loc >= 0) uniform1i(loc, v); }

    public void Float(int loc, float v) { if (loc >= 0) uniform1f(loc, v); }

    /// <summary>Triangles from 16-bit indices [first, first + count) whose vertices lie in [lowest, highest].</summary>
    public void DrawIndexed(int first, int count, uint lowest, uint highest) =>
        drawRangeElements(Triangles, lowest, highest, count, UnsignedShort, first * sizeof(ushort));

    public void DrawUnindexed(int vertices) => drawArrays(Triangles, 0, vertices);

    /// <summary>Binds a 2D texture to a unit, leaving unit 0 the active one (as raylib's batching expects).</summary>
    public void BindTexture(int unit, uint texture)
    {
        if (unit != 0) activeTexture(Texture0 + unit);
        bindTexture(Texture2D, texture);
        if (unit != 0) activeTexture(Texture0);
    }
}
