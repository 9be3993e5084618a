using System.Runtime.CompilerServices;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// Base of everything a scene field can point at that may be destroyed: scene objects and components.
/// A destroyed element compares equal to null, so a field that points at one reads as unset, and two
/// unset references compare equal. Use <c>== null</c> or <see cref="SceneElementExtensions.IsSet"/>,
/// never <c>is null</c>, which bypasses this rule.
/// </summary>
public abstract class SceneElement
{
    internal bool destroyed;

    /// <summary>True once the element's destruction has taken effect or been requested.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Unset-aware equality: unset (null or destroyed) equals unset; otherwise identity.</summary>
    public static bool operator ==(SceneElement? a, SceneElement? b)
    {
        bool aUnset = a is null || a.destroyed;
        bool bUnset = b is null || b.destroyed;
        if (aUnset || bUnset)
        {
            return aUnset && bUnset;
        }
        return ReferenceEquals(a, b);
    }

    /// <summary>Negation of the unset-aware equality.</summary>
    public static bool operator !=(SceneElement? a, SceneElement? b) => !(a == b);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc/>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

/// <summary>The "is set" test of scene references.</summary>
public static class SceneElementExtensions
{
    /// <summary>True when the reference points at an element that is not destroyed.</summary>
    public static bool IsSet(this SceneElement? element) => element is not null && !element.destroyed;

    /// <summary>The element when it is set, else null: <c>target.IfSet()?.SetActive(true)</c>.</summary>
    public static T? IfSet<T>(this T? element) where T : SceneElement => element is not null && !element.destroyed ? element : null;
}
