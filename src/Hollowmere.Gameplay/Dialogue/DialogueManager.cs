using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Dialogue;

/// <summary>
/// Runs the scene's one dialogue box: puts the player into dialogue mode, raises the dialogue's
/// focus camera, shows the sentences one at a time through the typewriter, and at the end gives
/// control back, refuses new conversations for <see cref="speakAgainDelay"/> seconds and invokes
/// <see cref="TriggerNarration"/>. The player's interact press drives it through
/// <see cref="DisplayNextSentence"/> and <see cref="SkipTypewriter"/>, reading its four flags.
/// </summary>
public sealed class DialogueManager : Component
{
    /// <summary>Seconds a sentence is on screen before its typing may be skipped.</summary>
    public const float SkipAfterSeconds = 0.3f;

    /// <summary>Invoked as the last step of every dialogue's end.</summary>
    public EventHook TriggerNarration = new();

    /// <summary>Root of the dialogue UI; made active at creation and left active.</summary>
    public SceneObject? dialogueUI;

    /// <summary>How long after a dialogue ends no dialogue trigger may start a new one.</summary>
    [ValueRange(0, 600)]
    public float speakAgainDelay;

    /// <summary>The box background.</summary>
    public UiImage? dialogueBox;

    /// <summary>Shows the speaker's portrait.</summary>
    public UiImage? portraitImage;

    /// <summary>Shows the name plate.</summary>
    public UiImage? nameTag;

    /// <summary>The arrow that tells the player to press on.</summary>
    public SceneObject? progressArrow;

    /// <summary>Reveals the current sentence.</summary>
    public UiTypewriter? dialogueText;

    /// <summary>Shows the speaker's name on the plate.</summary>
    public UiText? nameTagText;

    /// <summary>The voice of the dialogue box.</summary>
    public DialogueAudio? dialogueAudio;

    private Queue<string> sentences = new();
    private SceneObject? player;

    /// <summary>The focus camera of the dialogue that started last; unset if that dialogue had none.</summary>
    public FocusCameraObject? focusCamera { get; private set; }

    /// <summary>A dialogue is running.</summary>
    public bool dialogueMode { get; private set; }

    /// <summary>The current sentence is still being revealed.</summary>
    public bool isTyping { get; private set; }

    /// <summary>A dialogue started and has not yet been over for <see cref="speakAgainDelay"/> seconds.</summary>
    public bool recentlySpokeTo { get; private set; }

    /// <summary>The current sentence has been on screen for 0.3 s and its typing may be skipped.</summary>
    public bool canSkipDialogue { get; private set; }

    /// <summary>The sentences of the running dialogue not yet shown, in order.</summary>
    public IReadOnlyCollection<string> QueuedSentences => sentences;

    /// <summary>Starts showing <paramref name="dialogue"/>; a running dialogue is replaced, not refused.</summary>
    public void StartDialogue(Dialogue dialogue)
    {
        recentlySpokeTo = true;
        dialogueMode = true;
        TogglePlayerDialogueMode(true);
        ClearDialogue();
        ToggleProgressArrow(false);
        focusCamera = dialogue.focusCamera;
        focusCamera.IfSet()?.ActivateCamera();
        if (nameTag.IfSet() is { } plate)
        {
            plate.sprite = dialogue.nameTag?.Name ?? "";
            plate.color = dialogue.nameTagMat;
        }
        if (portraitImage.IfSet() is { } portrait)
        {
            portrait.sprite = dialogue.portraitImage?.Name ?? "";
            portrait.color = dialogue.portraitMat;
        }
        if (nameTagText.IfSet() is { } label)
        {
            label.text = dialogue.characterName;
        }
        sentences.Clear();
        if (dialogueAudio.IfSet() is { } voice)
        {
            voice.SetPitchRange(dialogue.minPitch, dialogue.maxPitch);
            voice.SetVoiceClip(dialogue.voiceClip);
        }
        foreach (string sentence in dialogue.sentences)
        {
            sentences.Enqueue(sentence);
        }
        OpenDialogueBox();
        DisplayNextSentence();
    }

    /// <summary>Shows the next queued sentence, or ends the dialogue when none is left.</summary>
    public void DisplayNextSentence()
    {
        isTyping = true;
        progressArrow.IfSet()?.SetActive(false);
        if (sentences.Count == 0)
        {
            EndDialogue();
            return;
        }
        string sentence = sentences.Dequeue();
        if (dialogueText.IfSet() is { } typewriter)
        {
            typewriter.ShowText(sentence);
            if (typewriter.Label.IfSet() is { } text)
            {
                text.autoSize = true;
            }
        }
        StartSequence(CanSkipTimer());
    }

    /// <summary>Closes the box and gives control back to the player.</summary>
    public void EndDialogue()
    {
        ClearDialogue();
        CloseDialogueBox();
        focusCamera.IfSet()?.DeactivateCamera();
        dialogueMode = false;
        TogglePlayerDialogueMode(false);
        isTyping = false;
        StartSequence(DelayDialogueInteraction());
        TriggerNarration.Invoke();
    }

    /// <summary>Clears <see cref="canSkipDialogue"/> and has the typewriter reveal the rest of the sentence at once.</summary>
    public void SkipTypewriter()
    {
        canSkipDialogue = false;
        dialogueText.IfSet()?.SkipTypewriter();
    }

    /// <summary>The typewriter's finished notification: clears <see cref="isTyping"/> (it never sets it).</summary>
    [HookEntryPoint]
    public void ToggleIsTyping() => isTyping = false;

    /// <summary>Shows or hides the progress arrow, and always clears <see cref="canSkipDialogue"/>.</summary>
    [HookEntryPoint]
    public void ToggleProgressArrow(bool toggle)
    {
        progressArrow.IfSet()?.SetActive(toggle);
        canSkipDialogue = false;
    }

    /// <summary>Enables the box image, the portrait image, the name-plate image and the name label, in that order.</summary>
    public void OpenDialogueBox() => SetBoxEnabled(true);

    /// <summary>Disables the same four in the same order, then hides the progress arrow.</summary>
    public void CloseDialogueBox()
    {
        SetBoxEnabled(false);
        progressArrow.IfSet()?.SetActive(false);
    }

    /// <summary>Empties the sentence queue and hands the empty text to the typewriter, which clears what is shown.</summary>
    public void ClearDialogue()
    {
        sentences.Clear();
        dialogueText.IfSet()?.ShowText("");
    }

    /// <summary>Sets the name label and the portrait's sprite and material; the name plate is left as it is.</summary>
    public void SetUpNameAndPortrait(string nameTagName, Sprite? portrait, Color mat)
    {
        if (nameTagText.IfSet() is { } label)
        {
            label.text = nameTagName;
        }
        if (portraitImage.IfSet() is { } image)
        {
            image.sprite = portrait?.Name ?? "";
            image.color = mat;
        }
    }

    /// <summary>Finds the player anew and switches the dialogue mode of its interaction, then of its controller.</summary>
    public void TogglePlayerDialogueMode(bool toggle)
    {
        player = Run.Scene.FindWithTag(Tags.Player);
        player.IfSet()?.Get<PlayerInteract>()?.ToggleDialogueMode(toggle);
        player.IfSet()?.Get<PlayerController>()?.ToggleDialogueMode(toggle);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        dialogueUI.IfSet()?.SetActive(true);
        dialogueMode = false;
        isTyping = false;
        sentences = new Queue<string>();
        CloseDialogueBox();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        // The box replaces each sentence outright; an old sentence fading out letter by letter would hold up the next.
        if (dialogueText.IfSet() is { } typewriter)
        {
            typewriter.paceDisappearing = false;
        }
    }

    private void SetBoxEnabled(bool enabled)
    {
        if (dialogueBox.IfSet() is { } box)
        {
            box.Enabled = enabled;
        }
        if (portraitImage.IfSet() is { } portrait)
        {
            portrait.Enabled = enabled;
        }
        if (nameTag.IfSet() is { } plate)
        {
            plate.Enabled = enabled;
        }
        if (nameTagText.IfSet() is { } label)
        {
            label.Enabled = enabled;
        }
    }

    private IEnumerator<Wait> CanSkipTimer()
    {
        yield return Wait.Seconds(SkipAfterSeconds);
        canSkipDialogue = true;
    }

    private IEnumerator<Wait> DelayDialogueInteraction()
    {
        yield return Wait.Seconds(speakAgainDelay);
        recentlySpokeTo = false;
    }
}
