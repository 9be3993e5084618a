/*
 * Counts how often the prompt is enabled and disabled while its target stays, leaves and returns.
 * ActivationCounter sits on the prompt and counts through its component callbacks, so a prompt
 * switched again on every frame would show up as a high total.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

/// <summary>Counts its object's appearances and disappearances.</summary>
public sealed class ActivationCounter : Component
{
    public int Shown { get; private set; }

    public int Hidden { get; private set; }

    protected override void OnEnabled() => Shown++;

    protected override void OnDisabled() => Hidden++;
}

public sealed class PromptTests
{
    [Fact]
    public void The_prompt_is_switched_once_when_it_appears_and_once_when_it_goes_not_every_frame()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract _, InteractScene.Target("Untagged"));
        // Added to the shown prompt, the counter is enabled at once: one appearance so far.
        var counter = game.Find("Prompt").Add<ActivationCounter>();
        game.Frames(30);
        Assert.True(game.Find("Prompt").OwnActive);
        Assert.Equal((1, 0), (counter.Shown, counter.Hidden));

        // Taking the target away should add one disappearance and bringing it back one appearance,
        // so (1, 0) becomes (2, 1) however many frames pass.
        game.Find("Target").SetActive(false);
        game.Frames(30);
        Assert.False(game.Find("Prompt").OwnActive);
        game.Find("Target").SetActive(true);
        game.Frames(30);
        Assert.Equal((2, 1), (counter.Shown, counter.Hidden));
    }
}
