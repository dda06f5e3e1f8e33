using System.Collections;
using System.Reflection;
using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>
/// The farm as built wires every field its behaviours read from the scene: a forgotten wire fails
/// here rather than as a null reference in play.
/// </summary>
public class SceneWiringTests
{
    /// <summary>
    /// Fields the content leaves empty on purpose, each with why. Everything else that a game
    /// behaviour declares as a public field of a reference type must hold a value (and an array
    /// or list no empty slot) once the farm is built.
    /// </summary>
    static readonly Dictionary<string, string> AllowedEmpty = new()
    {
        // Looked up or made by the behaviour itself when it is created or started.
        ["Game_.audioManager"] = "found on the controller at creation",
        ["Game_.buildingsManager"] = "found on the controller at creation",
        ["Game_.clientSpawner"] = "found on the controller at creation",
        ["Game_.levels"] = "found on the controller at creation",
        ["Game_.particleManager"] = "found on the controller at creation",
        ["Game_.priceManager"] = "found on the controller at creation",
        ["Game_.uiManager"] = "found on the controller at creation",
        ["Game_.timeAway"] = "found on the controller at creation",
        ["Game_.nextFarm"] = "found in the scene at creation",
        ["Game_.virtualJoystick"] = "found on the controller at creation",
        ["Game_.upgrades"] = "a fresh record made at creation, replaced by the loaded one",
        ["Game_.saveSystem"] = "made at creation",
        ["Player_.virtualJoystick"] = "taken from the controller at start",
        ["HelperAi_.agent"] = "found on its own object at creation",
        ["HelperAi_.animator"] = "found in its model at creation",
        ["Machine_.audioSource"] = "found on its own object at start",
        ["Machine_.conveyourMaterial"] = "a copy of the belt's material made at start",
        ["Truck_.audioSource"] = "found on its own object each time the truck shows",
        ["BuildingPoint_.audioSource"] = "found on its own object at creation",
        ["Shelf_.shelfTransform"] = "the shelf's own transform unless the scene names another",
        // State machines, routines and targets of play.
        ["Game_.fsm"] = "made at creation",
        ["Player_.fsm"] = "made at creation",
        ["Plant_.fsm"] = "made at creation",
        ["HelperAi_.fsm"] = "made at creation",
        ["BuildingPoint_.buildingCoroutine"] = "the running fill, while the character stands on the point",
        ["UpgradePoint_.buildingCoroutine"] = "the running fill, while the character stands on the point",
        ["BuildingPoint_.building"] = "the template's copies are given the building they unlock when placed",
        ["ClientAi_.targetShelf"] = "the shelf a customer picks when it sets out",
        ["ClientAi_.selectedHappySmileParticle"] = "picked from the customer's smiles when it plays one",
        ["ClientAi_.selectedSadSmileParticle"] = "picked from the customer's smiles when it plays one",
        ["HelperAi_.targetMachine"] = "the machine a helper picks for its next run",
        ["HelperAi_.targetShelf"] = "the shelf a helper picks for its next run",
        // Read by nothing in this game, so nothing is placed for them.
        ["BuildingPoint_.productTypeText"] = "read by nothing",
        ["ClientAi_.footprintLeft"] = "read by nothing: customers leave no footprints",
        ["ClientAi_.footprintRight"] = "read by nothing: customers leave no footprints",
        ["ClientAi_.productBubbleImage"] = "read by nothing",
        // Checked on its own below: only sale shelves hand out products.
        ["Shelf_.shelfProductPrefab"] = "racks and machine trays hand out no products",
    };

    [Fact]
    public void EveryGameBehaviourOfTheBuiltFarm_AndOfItsTemplates_HasItsSceneFieldsWired()
    {
        var scene = new Scene(SceneServices.Recording());
        GameWorld.Build(scene, new GameWorldOptions());
        var missing = new SortedSet<string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<SceneObject>(scene.Roots);
        int behaviours = 0;
        while (pending.Count > 0)
        {
            var obj = pending.Pop();
            if (!seen.Add(obj)) continue;
            foreach (var child in obj.Transform.Children) pending.Push(child.SceneObject);
            foreach (var b in obj.Behaviours)
            {
                if (b.GetType().Namespace == typeof(Scene).Namespace) continue;
                behaviours++;
                foreach (var field in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (field.FieldType.IsValueType) continue;
                    string name = $"{b.GetType().Name}.{field.Name}";
                    var value = field.GetValue(b);
                    if (value == null)
                    {
                        if (!AllowedEmpty.ContainsKey(name)) missing.Add(name);
                        continue;
                    }
                    // Templates live outside the scene: follow them so their wiring is checked too.
                    foreach (var reached in Reached(value))
                    {
                        if (reached == null && !AllowedEmpty.ContainsKey(name)) missing.Add(name + "[]");
                        else if (reached != null && !seen.Contains(reached)) pending.Push(reached);
                    }
                }
            }
        }
        Assert.True(behaviours > 100, $"only {behaviours} game behaviours found: the walk missed the farm");
        Assert.True(missing.Count == 0, "left unwired: " + string.Join(", ", missing));

        var shelves = new List<Sugarworks.Goods.Shelf_>();
        foreach (var root in scene.Roots) root.GetBehavioursInChildren(shelves);
        var sale = shelves.Where(s => s.shelfType == Sugarworks.Goods.ShelfType.shelfProduct).ToList();
        Assert.NotEmpty(sale);
        Assert.All(sale, s => Assert.True(s.shelfProductPrefab != null, $"{s.SceneObject.Name} sells nothing"));
    }

    [Fact]
    public void EveryImageOfTheBuiltFarm_ShowsASpriteTheWindowCanDraw()
    {
        var scene = new Scene(SceneServices.Recording());
        GameWorld.Build(scene, new GameWorldOptions());
        scene.Begin();
        scene.Tick(1 / 60f);
        var images = new List<Image>();
        scene.FindBehaviours(images);
        Assert.Contains(images, i => i.Sprite == GameSprites.Coin);
        Assert.All(images, i => Assert.True(Sugarworks.Desktop.Ui.SpritePainter.CanDraw(i.Sprite), $"{i.SceneObject.Name} shows {i.Sprite}, which has no drawing"));
        scene.Unload();
    }

    /// <summary>The scene objects a field's value leads to; a null for an empty slot of an array or list.</summary>
    static IEnumerable<SceneObject?> Reached(object value)
    {
        switch (value)
        {
            case SceneObject o: yield return o; break;
            case Transform t: yield return t.SceneObject; break;
            case Behaviour b: yield return b.SceneObject; break;
            case string: break;
            case IList list:
                var element = list.GetType().IsArray ? list.GetType().GetElementType()! : list.GetType().GetGenericArguments().FirstOrDefault();
                if (element == null || element.IsValueType) break;
                foreach (var item in list)
                    if (item == null) yield return null;
                    else foreach (var r in Reached(item)) yield return r;
                break;
        }
    }
}
