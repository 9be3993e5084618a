namespace Hollowmere.Desktop;

/// <summary>Process exit codes that scripts and the window tests rely on.</summary>
internal static class ExitCode
{
    public const int Success = 0;

    /// <summary>The game could not start or finish: no display, a broken scene, no content.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}
