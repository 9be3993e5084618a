namespace Hollowmere.Engine.Assets;

/// <summary>
/// Marks an asset kind that a component assembly defines and the content folder holds, one file
/// per asset in the named folder ("connections" makes content/connections/Gate.json the asset
/// "connections/Gate"). The class needs a public static <c>Read(string name, AssetFileReader file)</c>
/// returning the asset. Every run registers these kinds with the engine's own assets.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetFolderAttribute(string folder) : Attribute
{
    /// <summary>The folder inside the content folder.</summary>
    public string Folder { get; } = folder;
}
