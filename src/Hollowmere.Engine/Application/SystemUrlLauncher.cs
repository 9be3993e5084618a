using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hollowmere.Engine.Application;

/// <summary>
/// Opens addresses with the operating system's opener, started directly with the address as its
/// single argument: never through a shell, so nothing in an address is ever run as a command.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    /// <inheritdoc/>
    public void Launch(string address)
    {
        // The opener hands the address on and exits; nothing here waits for it.
        Process.Start(StartInfoFor(address, CurrentPlatform()))?.Dispose();
    }

    /// <summary>How the opener of <paramref name="platform"/> is started for <paramref name="address"/>.</summary>
    public static ProcessStartInfo StartInfoFor(string address, OSPlatform platform)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (platform == OSPlatform.Windows)
        {
            info.FileName = "rundll32.exe";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info.FileName = platform == OSPlatform.OSX ? "open" : "xdg-open";
        }
        info.ArgumentList.Add(address);
        return info;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
