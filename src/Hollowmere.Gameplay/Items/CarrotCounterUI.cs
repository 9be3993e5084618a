using System.Globalization;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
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

    private Action? showCount;

    /// <summary>Handler of the carrot event: shows the count a second from now.</summary>
    public void UpdateCarrotUI() => ScheduleCall(showCount ??= AddCarrotToUI, 1f);

    /// <summary>Hides the counter graphic.</summary>
    [HookEntryPoint]
    public void HideCarrotCounter() => counterGraphic.IfSet()?.SetActive(false);

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        // One call made once: a carrot comes in at a dig's last step, frames after its press.
        showCount = AddCarrotToUI;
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

    private void AddCarrotToUI()
    {
        counterGraphic.IfSet()?.SetActive(true);
        if (carrotCount != null)
        {
            carrotCount!.text = Inventory.instance!.carrotsCollected.ToString(CultureInfo.InvariantCulture);
        }
    }
}
