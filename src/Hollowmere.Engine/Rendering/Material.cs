using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A surface look that a renderer can be given (and swapped to) at run time: its colour, and how
/// much it glows. On a primitive shape it replaces the shape's colour; on a model it tints every
/// part. Read from content/materials/NAME.json as the asset "materials/NAME".
/// </summary>
public sealed class Material(string name, Color color, float glow = 0f) : Asset(name)
{
    /// <summary>Folder of material files inside the content folder.</summary>
    public const string Folder = "materials";

    /// <summary>The surface colour (for a model, the tint).</summary>
    public Color Color { get; } = color;

    /// <summary>
    /// Share of the colour shown whatever light falls on it (1: a flame or lit glass, drawn at its
    /// full colour in the dark and through more of the fog, so a light source reads from afar).
    /// </summary>
    public float Glow { get; } = glow;

    /// <summary>Registers every file of content/materials.</summary>
    public static int RegisterAll(AssetLibrary assets, string contentRoot) => AssetFiles.RegisterFolder(assets, contentRoot, Folder, Read);

    /// <summary>As above; with <paramref name="mistakes"/> (a content check) a broken file is noted there and skipped.</summary>
    internal static int RegisterAll(AssetLibrary assets, string contentRoot, LoadMistakes? mistakes) => AssetFiles.RegisterFolder(assets, contentRoot, Folder, Read, mistakes);

    /// <summary>Reads the keys of one material file.</summary>
    public static Material Read(string name, AssetFileReader file)
    {
        file.CheckKeys("color", "glow");
        return new Material(name, file.Color("color", Color.White), file.Number("glow", 0f, 0f, 1f));
    }
}
