using System.Text.Json;
using System.Text.Json.Nodes;
using Shadeborn.Engine;
using Shadeborn.Engine.Web;
using Shadeborn.Game.Ads;

namespace Shadeborn.Game.Content.Ads;

/// <summary>
/// The catalogue the game carries for when no address is given: content/data/crosspromo.json, whose
/// icons are named by file. At launch the icons are drawn and written, with a copy of the catalogue
/// that names them by their file addresses, to a folder of the game's own (in the temporary folder),
/// and the catalogue is read from there over the file scheme like any other.
/// </summary>
public static class BundledCatalog
{
    public const string CatalogName = "catalog.json";

    /// <summary>Writes the icons and the catalogue into <paramref name="folder"/> and returns the catalogue's address.</summary>
    public static string Prepare(string folder, string? source = null)
    {
        source ??= AdsSettings.CatalogPath;
        Directory.CreateDirectory(folder);
        var doc = JsonNode.Parse(File.ReadAllText(source)) as JsonArray
            ?? throw new InvalidDataException($"{source}: the catalogue must be a JSON array of games.");
        foreach (var entry in doc)
        {
            if (entry is not JsonObject game || game["ImageURL"]?.GetValue<string>() is not { Length: > 0 } file) continue;
            var iconPath = Path.Combine(folder, Path.GetFileName(file));
            var name = game["Name"]?.GetValue<string>() ?? file;
            WriteWhole(iconPath, PngEncoder.Encode(PromoIcons.ForName(name)));
            game["ImageURL"] = new Uri(iconPath).AbsoluteUri;
        }
        var catalogPath = Path.Combine(folder, CatalogName);
        WriteWhole(catalogPath, System.Text.Encoding.UTF8.GetBytes(doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        return new Uri(catalogPath).AbsoluteUri;
    }

    /// <summary>Writes beside and moves into place, so another run reading the folder never sees half a file.</summary>
    private static void WriteWhole(string path, byte[] bytes)
    {
        var part = $"{path}.{Environment.ProcessId}.part";
        File.WriteAllBytes(part, bytes);
        File.Move(part, path, overwrite: true);
    }

    /// <summary>
    /// The address of the bundled catalogue, prepared in <paramref name="folder"/>; when that cannot be
    /// written the catalogue is read from where it ships (its icons then fall back to the default).
    /// </summary>
    public static string AddressIn(string folder)
    {
        try { return Prepare(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or InvalidOperationException)
        {
            Log.Write($"The bundled catalogue cannot be prepared in {folder}: {e.Message}");
            return new Uri(AdsSettings.CatalogPath).AbsoluteUri;
        }
    }
}
