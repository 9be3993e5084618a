using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Gameplay.World;

/// <summary>Puts its object's animator into a chosen state at start, at once or after a random wait (so a crowd does not move in step).</summary>
public sealed class SetStartAnimation : Component
{
    /// <summary>Wait a random time before switching.</summary>
    public bool randomizeAtStart;

    /// <summary>Shortest wait, seconds.</summary>
    [ValueRange(0, 3600)]
    public float randomMinTime = 0.1f;

    /// <summary>Longest wait, seconds.</summary>
    [ValueRange(0, 3600)]
    public float randomMaxTime = 0.5f;

    /// <summary>The animation state switched to.</summary>
    public string animName = "";

    /// <summary>The animator of the component's own object, found at creation.</summary>
    [NotInScene]
    public Animator? anim;

    /// <inheritdoc/>
    protected override void OnCreated() => anim = SceneObject.Get<Animator>();

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (randomizeAtStart)
        {
            StartSequence(DelayAnimation());
        }
        else
        {
            anim.IfSet()?.CrossFade(animName, 0f);
        }
    }

    private IEnumerator<Wait> DelayAnimation()
    {
        yield return Wait.Seconds(Run.Random.Range(randomMinTime, randomMaxTime));
        anim.IfSet()?.CrossFade(animName, 0f);
    }
}
