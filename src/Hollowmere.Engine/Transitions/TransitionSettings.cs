using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.Transitions;

/// <summary>
/// One screen-transition effect: how it covers the screen, in what colour, and how long covering and
/// uncovering take. Read from content/transitions/NAME.json as the asset "transitions/NAME".
/// </summary>
public sealed class TransitionSettings : Asset
{
    /// <summary>Folder of transition files inside the content folder.</summary>
    public const string Folder = "transitions";

    /// <summary>Seconds from the start of covering to the cut point when a file gives none.</summary>
    public const float DefaultCoverTime = 1.5f;

    /// <summary>Creates settings; times are seconds of game time.</summary>
    public TransitionSettings(string name, TransitionEffect effect, Color color, float coverTime = DefaultCoverTime, float uncoverTime = 1f, float holdTime = 0f)
        : base(name)
    {
        Effect = effect;
        Color = color;
        CoverTime = Math.Max(coverTime, 0f);
        UncoverTime = Math.Max(uncoverTime, 0f);
        HoldTime = Math.Max(holdTime, 0f);
    }

    /// <summary>The service's own settings, used when a caller gives none: a black fade with the default cover time.</summary>
    public static TransitionSettings Default { get; } = new("transitions/(default)", TransitionEffect.Fade, new Color(0, 0, 0));

    /// <summary>How the screen is covered.</summary>
    public TransitionEffect Effect { get; }

    /// <summary>The colour that covers the screen.</summary>
    public Color Color { get; }

    /// <summary>Seconds from the start of the effect to the cut point, when the screen is fully covered.</summary>
    public float CoverTime { get; }

    /// <summary>Seconds the screen stays fully covered after the cut point.</summary>
    public float HoldTime { get; }

    /// <summary>Seconds the uncovering takes.</summary>
    public float UncoverTime { get; }

    /// <summary>Registers every file of content/transitions.</summary>
    public static int RegisterAll(AssetLibrary assets, string contentRoot) => AssetFiles.RegisterFolder(assets, contentRoot, Folder, Read);

    /// <summary>As above; with <paramref name="mistakes"/> (a content check) a broken file is noted there and skipped.</summary>
    internal static int RegisterAll(AssetLibrary assets, string contentRoot, LoadMistakes? mistakes) => AssetFiles.RegisterFolder(assets, contentRoot, Folder, Read, mistakes);

    /// <summary>Reads the keys of one transition file.</summary>
    public static TransitionSettings Read(string name, AssetFileReader file)
    {
        file.CheckKeys("effect", "color", "coverTime", "holdTime", "uncoverTime");
        return new TransitionSettings(
            name,
            file.Choice("effect", TransitionEffect.Fade),
            file.Color("color", new Color(0, 0, 0)),
            file.Number("coverTime", DefaultCoverTime, 0f, 60f),
            file.Number("uncoverTime", 1f, 0f, 60f),
            file.Number("holdTime", 0f, 0f, 60f));
    }
}

/// <summary>The ways a transition covers the screen; the host draws each.</summary>
public enum TransitionEffect
{
    /// <summary>The whole screen fades to the colour.</summary>
    Fade,

    /// <summary>A circle of clear view shrinks to nothing at the screen's centre, and grows again.</summary>
    IrisWipe,

    /// <summary>The colour sweeps across from the left edge, and leaves by the right edge.</summary>
    SideWipe,
}
