namespace Hollowmere.Engine.Assets;

/// <summary>Something scene fields refer to by name and never destroy: a sound clip, a model, a settings asset.</summary>
public abstract class Asset
{
    /// <summary>Creates an asset with its lookup name.</summary>
    protected Asset(string name)
    {
        Name = name;
    }

    /// <summary>Lookup name, e.g. "sounds/footstep".</summary>
    public string Name { get; }

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} '{Name}'";
}
