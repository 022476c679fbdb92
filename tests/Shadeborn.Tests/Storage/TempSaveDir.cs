/*
 * Gives each test a GUID-named directory that exists once the constructor returns and is deleted
 * with its contents on Dispose.
 */
namespace Shadeborn.Tests.Storage;

/// <summary>A fresh save directory under the temp folder, removed afterwards.</summary>
internal sealed class TempSaveDir : IDisposable
{
    /// <summary>
    /// This property hides System.IO.Path inside the class, hence the full names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shadeborn-store-" + Guid.NewGuid().ToString("N"));

    public string SaveFile => System.IO.Path.Combine(Path, "save.db");

    public TempSaveDir() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
