namespace Hollowmere.Engine.Application;

/// <summary>
/// Where gameplay asks for adverts. This build shows none and makes no network calls: it only
/// records each request, in order, so the requests can be read and checked.
/// </summary>
public sealed class AdvertisingService
{
    /// <summary>The request recorded by <see cref="StartAdvert"/>.</summary>
    public const string StartRequest = "start advert";

    /// <summary>The request recorded by <see cref="PauseAdvert"/>.</summary>
    public const string PauseRequest = "pause advert";

    private readonly List<string> requests = [];

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<string> Requests => requests;

    /// <summary>Asks for the start-of-game advert (a timed scene change from the title asks for it).</summary>
    public void StartAdvert() => requests.Add(StartRequest);

    /// <summary>Asks for the running advert to pause.</summary>
    public void PauseAdvert() => requests.Add(PauseRequest);
}
