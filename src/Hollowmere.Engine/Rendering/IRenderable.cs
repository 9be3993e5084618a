namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A component the host draws (a primitive shape, a model). Showing and hiding it is its
/// <c>Enabled</c> switch, so gameplay can hide "the renderer" of an object without knowing which kind it is.
/// </summary>
public interface IRenderable
{
    /// <summary>Drawn while true (and the object is active).</summary>
    bool Enabled { get; set; }

    /// <summary>The renderer's material (null: its own colours).</summary>
    Material? Material { get; set; }
}
