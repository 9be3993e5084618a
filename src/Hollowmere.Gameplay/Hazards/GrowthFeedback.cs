using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Gameplay.Guidance;
using Hollowmere.Gameplay.Items;

namespace Hollowmere.Gameplay.Hazards;

/// <summary>
/// Makes each blow at a growth readable: the growth flashes and swells for a moment, and the
/// scene's message line says how many blows remain, then that it is felled. It also answers a press that
/// the growth refused (wired from the growth's trigger) with why. Sits beside the growth, not on
/// it, so it outlives the growth that its hook removes.
/// </summary>
public sealed class GrowthFeedback : Component
{
    /// <summary>The growth whose blows are shown.</summary>
    [SceneRequired]
    public Tumor? growth;

    /// <summary>What to say with N blows left, at index N - 1 ("One more blow.", "Two more blows.").</summary>
    public List<string> blowsLeftTexts = [];

    /// <summary>What to say when the growth is felled.</summary>
    public string felledText = "";

    /// <summary>The colour the growth flashes on a blow.</summary>
    public Color flashColor = new(1f, 0.85f, 0.8f);

    /// <summary>Seconds the flash lasts.</summary>
    [ValueRange(0.02, 2)]
    public float flashSeconds = 0.15f;

    /// <summary>How much bigger the growth is for the flash.</summary>
    [ValueRange(1, 2)]
    public float swell = 1.12f;

    /// <summary>An item that does not cut this growth although a player may think it does; empty: none.</summary>
    public string wrongToolItem = "";

    /// <summary>What a refused press says while <see cref="wrongToolItem"/> is held.</summary>
    public string wrongToolText = "";

    /// <summary>What a refused press says otherwise.</summary>
    public string noToolText = "";

    private readonly List<PrimitiveShape> shapes = [];
    private readonly StepSequence flash;
    private Color[] colors = [];
    private Transform? flashBody;
    private Vector3 flashScale;
    private int lastHitPoints;
    private bool felled;
    private bool struck;
    private bool flashing;

    /// <summary>Makes the flash's steps once: blows land in play, frames after the press that swung.</summary>
    public GrowthFeedback() => flash = new StepSequence(FlashStep);

    /// <summary>A press the growth refused: says why (wired from its trigger's missing-item hook).</summary>
    [HookEntryPoint]
    public void Refused()
    {
        bool wrongTool = wrongToolItem.Length > 0 && Inventory.instance.IfSet()?.HasBeenCollected(wrongToolItem) == true;
        Say(wrongTool ? wrongToolText : noToolText);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (growth.IfSet() is { } tumor)
        {
            lastHitPoints = tumor.hitPoints;
            CollectShapes(tumor.Transform);
            colors = new Color[shapes.Count];
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (felled)
        {
            return;
        }
        // The felling hook may remove the growth in the very step its last blow lands; one removed
        // without a blow (a scene that clears what was felled before) is not news.
        if (growth.IfSet() is not { SceneObject.IsAlive: true } tumor)
        {
            felled = true;
            if (struck)
            {
                Say(felledText);
            }
            return;
        }
        struck |= tumor.isBeingAttacked;
        if (tumor.hitPoints >= lastHitPoints)
        {
            return;
        }
        lastHitPoints = tumor.hitPoints;
        if (!flashing)
        {
            flashBody = tumor.Transform;
            StartSequence(flash.Next());
        }
        if (lastHitPoints <= 0)
        {
            felled = true;
            Say(felledText);
        }
        else if (lastHitPoints <= blowsLeftTexts.Count)
        {
            Say(blowsLeftTexts[lastHitPoints - 1]);
        }
    }

    private void Say(string text)
    {
        MessageLine.Say(Run, text);
    }

    private void CollectShapes(Transform root)
    {
        var own = new List<PrimitiveShape>();
        root.SceneObject.GetAll(own);
        shapes.AddRange(own);
        foreach (Transform child in root.Children)
        {
            CollectShapes(child);
        }
    }

    private Wait? FlashStep(int step)
    {
        Transform body = flashBody!;
        if (step == 0)
        {
            flashing = true;
            flashScale = body.LocalScale;
            for (int i = 0; i < shapes.Count; i++)
            {
                colors[i] = shapes[i].color;
                shapes[i].color = flashColor;
            }
            body.LocalScale = flashScale * swell;
            return Wait.Seconds(flashSeconds);
        }
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].color = colors[i];
        }
        body.LocalScale = flashScale;
        flashing = false;
        return null;
    }
}
