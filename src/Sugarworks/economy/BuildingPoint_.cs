using System.Globalization;
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Economy;

/// <summary>
/// The purchase spot in front of a locked building: while the character stands on it the fill
/// runs up, then the whole price is paid at once and the buildings manager unlocks the next
/// building of the point's kind. A point serves one purchase and then removes itself.
/// </summary>
public sealed class BuildingPoint_ : PurchasePoint_
{
    /// <summary>Confetti bursts this far above the point.</summary>
    public const float ConfettiHeight = 2f;
    /// <summary>A bought machine's point outlives the 2.5-s unlock routine it runs.</summary>
    public const float MachineCloseSeconds = 2.7f;

    /// <summary>The building the point unlocks; the unlock itself takes the next one by count.</summary>
    public Building_? building;
    public BuildingType buildingType;
    public Label? productTypeText;
    /// <summary>Its clip is the purchase sound of a machine.</summary>
    public AudioSource? audioSource;
    /// <summary>The point's display, hidden as soon as a machine is bought.</summary>
    public SceneObject? canvas;

    protected override void OnStart()
    {
        // The manager sets the price in the frame it places the point, so this shows the final one.
        if (priceText != null) priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        audioSource = GetBehaviour<AudioSource>();
    }

    protected override void OnDestroy() => Game_.instance?.buildingsManager?.points.Remove(this);

    /// <summary>The character stepped on: starts the purchase unless one was started on this visit.</summary>
    public void BuildingPointEnter() => Arrive(purchase: true);

    /// <summary>The character stepped off: the purchase stops and its progress is lost.</summary>
    public void BuildingPointExit() => Leave();

    protected override IEnumerator<Wait> Bought(Game_ game)
    {
        PlayConfetti(game, Transform.Position);

        var buildings = game.buildingsManager;
        switch (buildingType)
        {
            case BuildingType.Machine:
                // The unlock runs on this point, so the point stays until the camera has come back.
                StartRoutine(buildings.UnlockMachine());
                var volume = GetBehaviour<TriggerVolume>();
                if (volume != null) volume.Enabled = false;
                canvas?.SetActive(false);
                raisedTag?.SetActive(false);
                if (audioSource?.Clip != null) PlayAudioAtPoint_.Play(audioSource.Clip, Transform.Position, 1f, 1f, 1f);
                yield return Wait.Seconds(MachineCloseSeconds);
                break;
            case BuildingType.Shelf:
                buildings.UnlockShelf();
                break;
            case BuildingType.Truck:
                buildings.UnlockTruck();
                break;
            case BuildingType.StrawberryTree:
                buildings.UnlockStrawberryTree();
                break;
            case BuildingType.OrangeTree:
                buildings.UnlockOrangeTree();
                break;
            case BuildingType.BlueberryTree:
                buildings.UnlockBlueberryTree();
                break;
        }

        Game_.instance.Save();
        Scene.Destroy(SceneObject);
        SetFill(1f);
        currentTimeToBuy = 0f;
    }

    /// <summary>The celebration above a purchase point (building or upgrade).</summary>
    internal static void PlayConfetti(Game_ game, Vector3 pointPosition)
    {
        var particles = game.particleManager;
        if (particles?.confetti != null)
            particles.InstantiateParticleAtPoint(particles.confetti, pointPosition + new Vector3(0f, ConfettiHeight, 0f));
    }
}
