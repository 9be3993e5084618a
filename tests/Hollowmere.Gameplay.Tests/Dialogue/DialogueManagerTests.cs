/*
 * Plays dialogues in the fixture scene and checks what the manager does to the text, the widgets,
 * the player, the focus camera and the voice. A test builds its own game with DialogueScene.Start,
 * sends presses through PressInteract and lets time pass with Advance or TypeOut. The waits
 * between presses matter, because the same press can start a dialogue, fall through to the world,
 * finish a sentence, be withheld or bring up the next sentence, depending on when it lands.
 * Expected values such as the priorities 9 and 11 rest on the scene text that DialogueScene.Text
 * builds.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;
using static Hollowmere.Gameplay.Tests.Fixtures.DialogueScene;

namespace Hollowmere.Gameplay.Tests.Dialogue;

public sealed class DialogueManagerTests
{
    /// <summary>
    /// Follows the default two-sentence dialogue from first press to last as one timeline; a wait
    /// changed early on shifts the moment at which the later presses land.
    /// </summary>
    [Fact]
    public void A_conversation_types_skips_after_a_third_of_a_second_blocks_the_next_press_and_ends_with_control_given_back()
    {
        using TestGame game = DialogueScene.Start();
        DialogueManager manager = Manager(game);
        PlayerInteract interact = Interact(game);
        var cookCamera = game.Get<VirtualCamera>("CookCamera");
        // The scene text leaves DialogueUI inactive, so startup has switched it on by now; the box
        // is hidden through its own Enabled flag, which the dialogue then turns on and off.
        Assert.True(game.Find("DialogueUI").OwnActive);
        Assert.False(game.Get<UiImage>("Box").Enabled);

        PressInteract(game);
        Assert.True(manager.dialogueMode);
        Assert.True(manager.isTyping);
        Assert.True(game.Get<PlayerController>("Player").dialogueMode);
        Assert.True(interact.dialogueMode);
        Assert.All(new UiWidget[] { game.Get<UiImage>("Box"), game.Get<UiImage>("Portrait"), game.Get<UiImage>("Plate"), game.Get<UiText>("Name") }, w => Assert.True(w.Enabled));
        Assert.Equal("Odile", game.Get<UiText>("Name").text);
        Assert.Equal("sprites/portraitCook", game.Get<UiImage>("Portrait").sprite);
        // The cook's portraitMat "#ffeeddff" read in pairs: red ff is 1, green ee is 238/255, blue
        // dd is 221/255.
        Assert.Equal(new Hollowmere.Engine.Mathematics.Color(1f, 0xee / 255f, 0xdd / 255f), game.Get<UiImage>("Portrait").color);
        Assert.Equal("sprites/namePlate", game.Get<UiImage>("Plate").sprite);
        // The focus camera on the cook handed the press to the trigger; only the dialogue raised it.
        Assert.Equal(11, cookCamera.priority);
        Assert.True(cookCamera.IsLive);
        Assert.StartsWith("H", Shown(game));

        // Too early to skip: the press falls through to the world, where the busy cook refuses it.
        game.Advance(0.1);
        PressInteract(game);
        Assert.True(manager.isTyping);
        Assert.Equal(11, cookCamera.priority);

        // With the 0.1 s above this makes 0.35 s, just past a third of a second. The sentence has
        // 20 letters at 20 a second, so it needs about 1 s and is still being typed.
        game.Advance(0.25);
        Assert.True(manager.canSkipDialogue);
        PressInteract(game);
        Assert.Equal("Hello there, friend.", Shown(game));
        Assert.False(manager.isTyping);
        Assert.False(manager.canSkipDialogue);
        // The arrow is wired to the typewriter's finished notification, so a fast-forward has to
        // raise that notification just as typing to the end does.
        Assert.True(game.Find("Arrow").OwnActive);
        Assert.False(interact.canDisplayNextSentence);

        // 0.2 s after the fast-forward the press is still withheld.
        game.Advance(0.2);
        PressInteract(game);
        Assert.Equal("Hello there, friend.", Shown(game));
        // Of the two sentences the first left the queue when it was shown; one still waiting
        // proves the withheld press took nothing.
        Assert.Single(manager.QueuedSentences);

        // 0.2 s and 0.15 s make 0.35 s since the fast-forward. The press withheld in between does
        // not start the wait again, or this one would be withheld too.
        game.Advance(0.15);
        PressInteract(game);
        Assert.StartsWith("M", Shown(game));
        Assert.False(game.Find("Arrow").OwnActive);
        TypeOut(game);
        Assert.Equal("Mind the well.", Shown(game));
        Assert.True(game.Find("Arrow").OwnActive);

        // Nothing is queued and the typing is done, so this press closes the dialogue instead of
        // showing a sentence.
        PressInteract(game);
        Assert.False(manager.dialogueMode);
        Assert.False(manager.isTyping);
        Assert.False(game.Get<PlayerController>("Player").dialogueMode);
        Assert.All(new UiWidget[] { game.Get<UiImage>("Box"), game.Get<UiImage>("Portrait"), game.Get<UiImage>("Plate"), game.Get<UiText>("Name") }, w => Assert.False(w.Enabled));
        Assert.False(game.Find("Arrow").OwnActive);
        Assert.Equal("", Shown(game));
        // The end takes the raise of two back, 11 to 9, which puts the follow camera at 10 on top
        // again.
        Assert.Equal(9, cookCamera.priority);
        Assert.True(game.Get<VirtualCamera>("Follow").IsLive);
        Assert.Same(game.Get<FocusCameraObject>("Cook"), manager.focusCamera);
        // The narration hook runs last, after the player was let go.
        Assert.Equal("narration talking=False held=False gift=False", Probe(game).Notes[^1]);

        // The delay counts from the end of the dialogue: at 1.9 s the flag still stands, at 2.05 s
        // it has dropped.
        Assert.True(manager.recentlySpokeTo);
        game.Advance(SpeakAgainDelay - 0.1);
        Assert.True(manager.recentlySpokeTo);
        game.Advance(0.15);
        Assert.False(manager.recentlySpokeTo);
    }

    [Fact]
    public void An_empty_dialogue_opens_and_closes_in_one_step_and_a_one_sentence_dialogue_ends_on_the_press_after_its_typing()
    {
        using TestGame game = DialogueScene.Start(Text(sentences: ""));
        DialogueManager manager = Manager(game);
        game.Get<DialogueTrigger>("Cook").TriggerDialogue();
        Assert.False(manager.dialogueMode);
        Assert.False(game.Get<PlayerController>("Player").dialogueMode);
        Assert.False(game.Get<UiImage>("Box").Enabled);
        Assert.Equal(9, game.Get<VirtualCamera>("CookCamera").priority);
        // With no sentence to show, the end runs inside the start. The narration hook therefore
        // comes before the started hook, and both already see the player free.
        Assert.Equal(["narration talking=False held=False gift=False", "started talking=False held=False gift=False"], Probe(game).Notes);
        Assert.True(manager.recentlySpokeTo);
        game.Advance(SpeakAgainDelay + 0.05);
        Assert.False(manager.recentlySpokeTo);

        using TestGame single = DialogueScene.Start(Text(sentences: "\"Stew's on.\""));
        // One press opens the dialogue and types its sentence; the queue is then empty, so the
        // next press ends it.
        PressInteract(single);
        TypeOut(single);
        Assert.True(Manager(single).dialogueMode);
        PressInteract(single);
        Assert.False(Manager(single).dialogueMode);
        Assert.Equal(1, Probe(single).Count("narration"));
    }

    [Fact]
    public void A_dialogue_started_over_another_halfway_through_shows_only_its_own_sentences()
    {
        using TestGame game = DialogueScene.Start(Text(sentences: "\"One.\", \"Two.\", \"Three.\"", more: """
            { "name": "Well", "components": [ { "type": "DialogueTrigger", "dialogue": { "sentences": ["Deep and cold.", "Bring a rope."] } } ] }
            """));
        DialogueManager manager = Manager(game);
        PressInteract(game);
        TypeOut(game);
        game.Advance(0.35);
        PressInteract(game);
        Assert.StartsWith("T", Shown(game));

        manager.StartDialogue(game.Get<DialogueTrigger>("Well").GetDialogue());
        var shown = new List<string>();
        // Two passes are expected, one for each sentence of the well. A leftover "Three." would
        // turn up in the list, and the cap of five ends the loop if the dialogue does not.
        for (int i = 0; i < 5 && manager.dialogueMode; i++)
        {
            TypeOut(game);
            shown.Add(Shown(game));
            game.Advance(0.35);
            PressInteract(game);
        }
        Assert.Equal(["Deep and cold.", "Bring a rope."], shown);
        Assert.False(manager.dialogueMode);
    }

    [Fact]
    public void A_dialogue_whose_camera_the_player_had_already_raised_leaves_it_four_above_rest_and_two_above_after_the_end()
    {
        using TestGame game = DialogueScene.Start(Text(more: """
            { "name": "Sign", "components": [ { "type": "FocusCameraObject", "focusCamera": "CookCamera" } ] },
            { "name": "Well", "components": [ { "type": "DialogueTrigger", "dialogue": { "focusCamera": "Sign", "sentences": ["Deep and cold."] } } ] }
            """));
        var sign = game.Get<FocusCameraObject>("Sign");
        var camera = game.Get<VirtualCamera>("CookCamera");
        // Raises the camera from 9 to 11 before the dialogue adds its own two, giving 13. The end
        // takes off two, not four, and so leaves 11.
        sign.Interact();
        game.Get<DialogueTrigger>("Well").TriggerDialogue();
        Assert.Equal(13, camera.priority);
        Manager(game).EndDialogue();
        Assert.Equal(11, camera.priority);
        Assert.False(sign.isFocused);
    }

    [Fact]
    public void Each_letter_blips_the_speakers_voice_at_a_pitch_in_the_closed_range_which_stays_after_the_end()
    {
        using TestGame game = DialogueScene.Start(Text(sentences: "\"Aye.\""));
        var voice = game.Get<DialogueAudio>("Manager");
        var source = game.Get<AudioSource>("Manager");
        var pitches = new HashSet<float>();
        PressInteract(game);
        for (int i = 0; i < 30; i++)
        {
            // Read before each step, so the set also holds the pitch in force when the loop
            // begins. Repeated readings between two letters collapse into one entry.
            pitches.Add(source.pitch);
            game.Frames(1);
        }
        Assert.Equal("sounds/voiceWarm", source.clip!.Name);
        Assert.Equal((0.9f, 1.1f), (voice.pitchmin, voice.pitchmax));
        Assert.All(pitches.Where(p => p != 1f), p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.True(pitches.Count >= 3, "each letter draws its own pitch");

        // Equal bounds leave a single pitch to draw, so the result can be compared exactly; 1.25
        // lies outside the cook's 0.9 to 1.1, which shows the new range is in use.
        voice.SetPitchRange(1.25f, 1.25f);
        voice.PlayDialogueAudio();
        Assert.Equal(1.25f, source.pitch);
        Assert.True(source.IsPlaying);
    }
}
