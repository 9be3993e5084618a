namespace Hollowmere.Engine.Assets;

/// <summary>
/// The run's named assets. Asset sources (generated sounds, content files) register what they
/// provide before scenes load, so a scene file's asset references are checked at load.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);

    /// <summary>Adds an asset; a second asset with the same name replaces the first.</summary>
    public void Add(Asset asset) => assets[asset.Name] = asset;

    /// <summary>The asset with the name if it is a <typeparamref name="T"/>.</summary>
    public T? Find<T>(string name) where T : Asset => assets.TryGetValue(name, out Asset? asset) ? asset as T : null;

    /// <summary>The asset with the name, of any kind.</summary>
    public Asset? Find(string name) => assets.TryGetValue(name, out Asset? asset) ? asset : null;

    /// <summary>Names of every asset of the kind, sorted (for error messages).</summary>
    public IEnumerable<string> NamesOf(Type kind) => assets.Values.Where(kind.IsInstanceOfType).Select(a => a.Name).Order(StringComparer.Ordinal);
}
