using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;

namespace Shadeborn.Desktop.Rendering;

/// <summary>The part arrays of a shader built for merged meshes (see <see cref="Shaders.MaxParts"/>), set from a batch before its draw.</summary>
internal sealed class PartUniforms
{
    private readonly GlDirect gl;
    private readonly int count, matrices, colors, surfaces;

    public PartUniforms(GlDirect gl, RShader shader)
    {
        this.gl = gl;
        count = RL.GetShaderLocation(shader, "partCount");
        matrices = RL.GetShaderLocation(shader, "partMatrix");
        colors = RL.GetShaderLocation(shader, "partColor");
        surfaces = RL.GetShaderLocation(shader, "partSurface");
        if (count < 0 || matrices < 0) throw new InvalidOperationException("A surface shader built for parts lacks the part arrays.");
    }

    /// <summary>Sends the batch's parts as they are now; the program must be bound.</summary>
    public void Set(PartBatch batch)
    {
        batch.Refresh();
        gl.Int(count, batch.Count);
        gl.Matrices(matrices, batch.Matrices);
        gl.Vec4s(colors, batch.Colors);
        gl.Vec4s(surfaces, batch.Surfaces);
    }
}
