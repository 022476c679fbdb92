using System.Runtime.InteropServices;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// GL entry points that raylib loaded but does not wrap, found through raylib's own function-pointer
/// slots. A slot is read at each call, so a context made after start-up is honoured; a missing one
/// reads as zero and its caller takes a fallback.
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static readonly Lazy<nint> library = new(() =>
    {
        try { return NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null); }
        catch (DllNotFoundException) { return 0; }
    });

    /// <summary>The slot where raylib keeps the pointer of GL function <paramref name="name"/>, or 0.</summary>
    public static nint Slot(string name) =>
        library.Value != 0 && NativeLibrary.TryGetExport(library.Value, "glad_" + name, out var slot) ? slot : 0;

    /// <summary>The function a slot points to now (0 when it is missing or not loaded).</summary>
    public static nint Function(nint slot) => slot == 0 ? 0 : *(nint*)slot;

    private static readonly Lazy<nint> finishSlot = new(() => Slot("glFinish"));

    /// <summary>Waits until the GL has carried out every command given so far (for timing).</summary>
    public static void Finish()
    {
        var finish = Function(finishSlot.Value);
        if (finish != 0) ((delegate* unmanaged<void>)finish)();
    }
}
