namespace Hollowmere.Engine.ContentFiles;

/// <summary>
/// Bounds on what one scene file may ask for, so a slip (a template fan-out, a pasted blob) stops
/// the load with a clear message instead of exhausting memory or time. See docs/content-checks.md (Limits).
/// </summary>
public static class SceneLimits
{
    /// <summary>Objects one scene may build, counting every object of every template instance.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>Components on one scene object.</summary>
    public const int MaxComponentsPerObject = 64;

    /// <summary>Parts of one model.</summary>
    public const int MaxModelParts = 1000;

    /// <summary>Templates nested inside one another (a template using a template counts two).</summary>
    public const int MaxTemplateDepth = 16;

    /// <summary>Characters in a name: object, tag, scene, template, component type, model part, clip.</summary>
    public const int MaxNameLength = 200;

    /// <summary>Largest magnitude of a position, rotation or scale component, in world units or degrees.</summary>
    public const float MaxCoordinate = 1e6f;
}
