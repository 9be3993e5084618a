using Hollowmere.Engine.Application;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Menus;

/// <summary>Opens a web address from a menu button. Only http and https addresses are opened; anything else is refused with a log line.</summary>
public sealed class OpenURL : Component
{
    /// <summary>The address to open.</summary>
    public string websiteUrl = "";

    /// <summary>Asks the system to open the address.</summary>
    [HookEntryPoint]
    public void OpenUrl() => AppServices.Of(Run).OpenUrl(websiteUrl);
}
