namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// The programs for flat faces that share corners, one per kind of draw: with or without the sun's
/// shadow, one colour a face or colours blended between corners, lamps reaching the draw or none,
/// a plain mesh or merged parts. The eight of a kind are compiled together the first time a pass needs them (the shadowed ones
/// only once a quality level draws shadows), so play never stops to compile a single one.
/// </summary>
internal sealed class FaceVariants : IDisposable
{
    private readonly GlDirect gl;
    private readonly SurfaceProgram?[] programs = new SurfaceProgram?[16];

    public FaceVariants(GlDirect gl) { this.gl = gl; }

    public SurfaceProgram Get(bool shadowed, bool faceColors, bool lamps, bool parts) =>
        programs[Index(shadowed, faceColors, lamps, parts)] ?? throw new InvalidOperationException("Face programs are used before their pass was set.");

    /// <summary>Hands a pass's lights to the programs of its kind, compiling them on the first pass of that kind.</summary>
    public void SetPass(PassLighting p, bool shadowed)
    {
        for (int k = 0; k < 8; k++)
        {
            bool parts = (k & 4) != 0, faceColors = (k & 2) != 0, lamps = (k & 1) != 0;
            ref var program = ref programs[Index(shadowed, faceColors, lamps, parts)];
            program ??= Compile(shadowed, faceColors, lamps, parts);
            program.SetPass(p);
        }
    }

    private static int Index(bool shadowed, bool faceColors, bool lamps, bool parts) =>
        (parts ? 8 : 0) | (shadowed ? 4 : 0) | (faceColors ? 2 : 0) | (lamps ? 1 : 0);

    private SurfaceProgram Compile(bool shadowed, bool faceColors, bool lamps, bool parts)
    {
        string vs = Shaders.With(Shaders.FlatVertex, "FACES"), fs = Shaders.With(Shaders.FlatFragment, "FACES");
        if (shadowed) { vs = Shaders.With(vs, "SHADOWED"); fs = Shaders.With(fs, "SHADOWED"); }
        if (faceColors) { vs = Shaders.With(vs, "FACECOLORS"); fs = Shaders.With(fs, "FACECOLORS"); }
        if (lamps) { vs = Shaders.With(vs, "LAMPS"); fs = Shaders.With(fs, "LAMPS"); }
        return new SurfaceProgram(gl, vs, fs, $"faces ({(shadowed ? "shadowed, " : "")}{(faceColors ? "face colours" : "corner colours")}{(lamps ? ", lamps" : "")})", parts);
    }

    public void Dispose()
    {
        foreach (var p in programs) p?.Dispose();
        Array.Clear(programs);
    }
}
