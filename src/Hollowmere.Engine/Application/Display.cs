namespace Hollowmere.Engine.Application;

/// <summary>One screen mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct ScreenResolution(int width, int height, int refreshRate);

/// <summary>What the game asked of the window: a size, and full screen or not.</summary>
public readonly record struct DisplayRequest(int Width, int Height, bool FullScreen);

/// <summary>
/// The display as gameplay sees it: the resolutions it offers, in the host's order, and requests
/// to change the window's size and full-screen state. The host fills <see cref="Resolutions"/>
/// before the first frame and applies each request after the frame that made it; without a host
/// (tests) the list is one 1280 by 720 mode and requests are only recorded.
/// </summary>
public sealed class Display
{
    private DisplayRequest? pending;

    /// <summary>The resolutions offered, in the host's order.</summary>
    public IReadOnlyList<ScreenResolution> Resolutions { get; set; } = [new ScreenResolution(1280, 720, 60)];

    /// <summary>
    /// Whether the window is full screen: what the host last reported (windowed until it does),
    /// or the mode of a request made since, which the host applies after the frame.
    /// </summary>
    public bool IsFullScreen { get; set; }

    /// <summary>The window's width in pixels as the host last reported it (1280 until it does).</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>The window's height in pixels as the host last reported it (720 until it does).</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>The last size and mode asked for, or null before any request.</summary>
    public DisplayRequest? LastRequest { get; private set; }

    /// <summary>Asks for a window of the size, full screen or windowed; the host applies it after the frame.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        var request = new DisplayRequest(width, height, fullScreen);
        LastRequest = request;
        pending = request;
        IsFullScreen = fullScreen;
    }

    /// <summary>The request waiting to be applied, taken off the queue (host only).</summary>
    public DisplayRequest? TakeRequest()
    {
        DisplayRequest? request = pending;
        pending = null;
        return request;
    }
}
