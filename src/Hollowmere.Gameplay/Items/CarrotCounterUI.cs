using System.Globalization;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.UI;

namespace Hollowmere.Gameplay.Items;

/// <summary>The on-screen carrot counter: one second after each carrot it shows the inventory's count. A singleton kept across scene loads.</summary>
[NeedsInScene(typeof(Inventory))]
public sealed class CarrotCounterUI : Component
{
    /// <summary>Shows the count.</summary>
    public UiText? carrotCount;

    /// <summary>The counter's visible part.</summary>
    public SceneObject? counterGraphic;

    /// <summary>The live counter of the run.</summary>
    public static CarrotCounterUI? instance => Run.Current.Registry.SingletonOf<CarrotCounterUI>();

    /// <summary>Handler of the carrot event: shows the count a second from now.</summary>
    public void UpdateCarrotUI() => StartSequence(AddCarrotToUI());

    /// <summary>Hides the counter graphic.</summary>
    [HookEntryPoint]
    public void HideCarrotCounter() => counterGraphic.IfSet()?.SetActive(false);

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!Run.Registry.ClaimSingleton(this))
        {
            Run.Registry.RefuseDuplicate(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (Inventory.instance!.HasBeenCollected(Inventory.CarrotStew))
        {
            SceneObject.Destroy();
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Run.Registry.GetOrCreate<CollectionEvents>().carrotCollected += UpdateCarrotUI;

    /// <inheritdoc/>
    protected override void OnDisabled() => Run.Registry.GetOrCreate<CollectionEvents>().carrotCollected -= UpdateCarrotUI;

    private IEnumerator<Wait> AddCarrotToUI()
    {
        yield return Wait.Seconds(1f);
        counterGraphic.IfSet()?.SetActive(true);
        if (carrotCount != null)
        {
            carrotCount!.text = Inventory.instance!.carrotsCollected.ToString(CultureInfo.InvariantCulture);
        }
    }
}
