using System.ComponentModel;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Application;

/// <summary>
/// What gameplay asks of the program around it: a frame rate, opening a web page, quitting,
/// adverts. The host reads <see cref="TargetFrameRate"/> and <see cref="QuitRequested"/> each frame.
/// </summary>
public sealed class AppServices
{
    private readonly GameLog log;

    /// <summary>Creates the services writing to <paramref name="log"/>; <paramref name="launcher"/> defaults to the system's opener.</summary>
    public AppServices(GameLog log, IUrlLauncher? launcher = null)
    {
        this.log = log;
        Launcher = launcher ?? new SystemUrlLauncher();
    }

    /// <summary>The run's services, made (with the system's opener) on first use.</summary>
    public static AppServices Of(Run run) => run.Registry.GetOrCreate(static r => new AppServices(r.Log));

    /// <summary>Frames per second the host should aim for; 0 or less (−1 by default) leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// True while the player steers a character (playing, not paused). The host then captures the
    /// pointer and keeps the pointer and navigation keys from the UI; false (the default: a menu
    /// scene, or paused) frees the pointer for menus. Gameplay sets it, so the host needs to know
    /// nothing of gameplay's types.
    /// </summary>
    public bool SteeringCharacter { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>What opens accepted addresses.</summary>
    public IUrlLauncher Launcher { get; set; }

    /// <summary>Adverts (recorded, never shown).</summary>
    public AdvertisingService Advertising { get; } = new();

    /// <summary>Asks the host to close the game.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an absolute http or https address in the player's browser, handed over exactly as
    /// written (the system's opener does its own encoding; a re-encoded address may no longer be
    /// the page meant). Anything else (another scheme, a relative or malformed address, nothing)
    /// is refused with a log line. False when the address was refused or the opener could not be started.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!IsWebAddress(address, out _))
        {
            log.Write(LogLevel.Warning, $"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            Launcher.Launch(address);
            return true;
        }
        catch (Exception error) when (error is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write(LogLevel.Warning, $"Could not open '{address}': {error.Message}");
            return false;
        }
    }

    /// <summary>
    /// True when <paramref name="address"/> is an absolute http or https address with a host, with
    /// no white space at either end and no control character (which the parser would drop, so the
    /// text handed over would not be the address checked).
    /// </summary>
    public static bool IsWebAddress([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Trim().Length != address.Length || address.Any(char.IsControl)
            || !Uri.TryCreate(address, UriKind.Absolute, out Uri? parsed))
        {
            return false;
        }
        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }
}
