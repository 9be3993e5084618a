namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// A component whose scene values can only be judged once its whole object is built (a handler
/// name that must match a method of another component, say). The loader asks it after every field
/// is set and before anything of the scene starts; a problem stops the load like any scene error,
/// naming the file, line, object and component, and the current scene keeps running.
/// </summary>
public interface ICheckedOnLoad
{
    /// <summary>What is wrong with the component's scene values, or null when nothing is.</summary>
    string? CheckOnLoad();
}
