using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Economy;

/// <summary>
/// The six building lists of the level, each in unlock order: the first <c>count</c> buildings of
/// a list (its count in the progress record) are shown, the rest hidden.
/// </summary>
public sealed class BuildingsManager_ : Behaviour
{
    public Building_[] shelves = Array.Empty<Building_>();
    public Building_[] machines = Array.Empty<Building_>();
    /// <summary>Replaced at start-up by the farm layout's three trucks.</summary>
    public Building_[] trucks = Array.Empty<Building_>();
    public Building_[] strawberryTrees = Array.Empty<Building_>();
    public Building_[] orangeTrees = Array.Empty<Building_>();
    public Building_[] blueberryTrees = Array.Empty<Building_>();

    public void HideAllBuildings()
    {
        HideAll(strawberryTrees);
        HideAll(orangeTrees);
        HideAll(blueberryTrees);
        HideAll(shelves);
        HideAll(machines);
        HideAll(trucks);
    }

    /// <summary>Shows the buildings the loaded record counts as unlocked and hides the others.</summary>
    public void LoadBuildingsUnlocked()
    {
        var u = Game_.instance.upgrades;
        RestartTrees(strawberryTrees, u.strawberryTreesUnlocked);
        RestartTrees(orangeTrees, u.orangeTreesUnlocked);
        RestartTrees(blueberryTrees, u.blueberryTreesUnlocked);
        ShowUnlocked(shelves, u.shelfsUnlocked);
        ShowUnlocked(machines, u.machinesUnlocked);
        ShowUnlocked(trucks, u.trucksUnlocked);
    }

    static void HideAll(Building_[] list)
    {
        for (int i = 0; i < list.Length; i++) list[i].SceneObject.SetActive(false);
    }

    // A restored tree grows again from the beginning; its state is not saved.
    static void RestartTrees(Building_[] list, int count)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var tree = list[i].SceneObject;
            tree.SetActive(i < count);
            if (i < count) tree.GetBehaviour<Plant_>()?.fsm.ChangeState(PlantStates.GrowingPlant);
        }
    }

    // A count above the list's length shows the whole list.
    static void ShowUnlocked(Building_[] list, int count)
    {
        for (int i = 0; i < list.Length; i++) list[i].SceneObject.SetActive(i < count);
    }
}
