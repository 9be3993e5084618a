using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Cameras;

namespace Hollowmere.Gameplay.Dialogue;

/// <summary>
/// What one character says and how it looks and sounds while saying it. Each dialogue trigger owns
/// one, filled in the scene. Only the scene sets its values; <see cref="focusCamera"/> may be
/// written by others, and <see cref="SetSentences"/> is the one way to change what is said.
/// </summary>
public sealed class Dialogue
{
    /// <summary>The camera that takes the view while this dialogue runs; may be unset.</summary>
    public FocusCameraObject? focusCamera;

    /// <summary>The speaker's portrait.</summary>
    [SceneField]
    public Sprite? portraitImage { get; private set; }

    /// <summary>The portrait's material: the tint the portrait image is drawn with.</summary>
    [SceneField]
    public Color portraitMat { get; private set; } = Color.White;

    /// <summary>The name plate graphic.</summary>
    [SceneField]
    public Sprite? nameTag { get; private set; }

    /// <summary>The name plate's material: the tint the plate is drawn with.</summary>
    [SceneField]
    public Color nameTagMat { get; private set; } = Color.White;

    /// <summary>The speaker's name, shown on the name plate.</summary>
    [SceneField]
    public string characterName { get; private set; } = "";

    /// <summary>Lowest pitch of the voice blips.</summary>
    [SceneField]
    [ValueRange(0.05, 4)]
    public float minPitch { get; private set; } = 1f;

    /// <summary>Highest pitch of the voice blips.</summary>
    [SceneField]
    [ValueRange(0.05, 4)]
    public float maxPitch { get; private set; } = 1f;

    /// <summary>The speaker's voice blip.</summary>
    [SceneField]
    public AudioClip? voiceClip { get; private set; }

    /// <summary>The sentences in the order they are shown.</summary>
    [SceneField]
    public List<string> sentences { get; private set; } = [];

    /// <summary>Makes the record refer to <paramref name="newSentences"/> itself: the list is shared, not copied.</summary>
    public void SetSentences(List<string> newSentences) => sentences = newSentences;
}
