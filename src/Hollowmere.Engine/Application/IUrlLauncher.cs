namespace Hollowmere.Engine.Application;

/// <summary>Hands a checked web address to whatever opens it (the system's opener; a recorder in tests).</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="address"/>, an absolute http or https address already checked.</summary>
    void Launch(string address);
}
