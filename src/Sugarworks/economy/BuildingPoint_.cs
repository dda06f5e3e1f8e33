using Sugarworks.Platform;

namespace Sugarworks.Economy;

// Fields only for now: the purchase behaviour is built with the purchase points.
/// <summary>A purchase point in front of a locked building: stand on it long enough and the building is bought.</summary>
public sealed class BuildingPoint_ : Behaviour
{
    public float timeToBuy;
    public float currentTimeToBuy;
    public int price;
    public Image? fillImage;
    public WorldLabel? priceText;
    public Building_? building;
    public Routine? buildingCoroutine;
    public BuildingType buildingType;
    public WorldLabel? productTypeText;
    public AudioSource? audioSource;
    public SceneObject? canvas;
}
