/*
 * Assembles a truck, its doors, box places and rack, and starts the scene at the end of the
 * constructor, which sets off the first arrival and its sound at time zero. No frame is ticked, so
 * tests can count directly from there: 2 s of driving, then one box per interval. The outer object
 * stays put while the body moves along the road, and a recording audio output lets tests count
 * arrivals.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Production;

/// <summary>
/// A truck with its boxes in a row, waiting up the road, and a rack to unload onto, on a hub whose
/// unload-speed upgrade reads 30 boxes a minute at level 0 and 90 at the top level.
/// </summary>
public sealed class TruckRig
{
    public const int UnloadSpeedAtLevel0 = 30, UnloadSpeedAtTop = 90;

    public TruckRig(float perMinute, int boxCount, int rackMax, float timeToReturn)
    {
        Game_.instance = new Game_
        {
            upgrades = new Upgrades_(),
            priceManager = new PriceManager_ { unloadSpeed = ValueCurve.Linear(0f, UnloadSpeedAtLevel0, 1f, UnloadSpeedAtTop) },
        };
        Scene = new Scene(SceneServices.Recording(audio: Audio));
        Object = Scene.CreateObject("truck", new Vector3(0f, 0f, 10f));
        Body = Scene.CreateObject("body", Object.Transform);
        Body.Transform.LocalPosition = Truck_.RoadEnd;
        LeftDoor = Scene.CreateObject("leftDoor", Body.Transform);
        RightDoor = Scene.CreateObject("rightDoor", Body.Transform);
        var boxes = Scene.CreateObject("boxes", Body.Transform);
        for (int i = 0; i < boxCount; i++) Scene.CreateObject("box" + i, boxes.Transform).Transform.LocalPosition = new Vector3(i, 1f, 0f);

        var rack = Scene.CreateObject("rack", new Vector3(0f, 0f, 5f));
        Rack = rack.AddBehaviour<Shelf_>();
        Rack.widthPile = 3;
        Rack.lenghtPile = 3;
        Rack.itemSize = 0.5f;
        Rack.pileMaxQuantity = rackMax;
        Rack.shelfType = ShelfType.toTake;

        var template = new SceneObject("honeyBox").AddBehaviour<Ingredient_>();
        template.type = IngredientType.Honey;

        Object.AddBehaviour<AudioSource>().Clip = ClipLibrary.Get(ClipLibrary.Truck);
        Truck = Object.AddBehaviour<Truck_>();
        Truck.ingredient = template;
        Truck.ingredientsPerMinute = perMinute;
        Truck.shelf = Rack;
        Truck.leftDoor = LeftDoor;
        Truck.rightDoor = RightDoor;
        Truck.truck = Body;
        Truck.boxesTransform = boxes.Transform;
        Truck.timeToReturn = timeToReturn;
        Scene.Begin();
    }

    public RecordingAudioOutput Audio { get; } = new();
    public Scene Scene { get; }
    public SceneObject Object { get; }
    public SceneObject Body { get; }
    public SceneObject LeftDoor { get; }
    public SceneObject RightDoor { get; }
    public Truck_ Truck { get; }
    public Shelf_ Rack { get; }

    /// <summary>
    /// A box is parented to the rack as soon as it leaves the truck, so those still in flight are
    /// counted too.
    /// </summary>
    public int OnRack => Rack.shelfTransform.ChildCount;
    public int TruckSounds => Audio.Log.Count(p => p.Clip == ClipLibrary.Truck);
    /// <summary>
    /// Unloading hides a box place and keeps its index, starting from the last: with four boxes and
    /// two unloaded, places 0 and 1 show and 2 and 3 do not.
    /// </summary>
    public bool BoxShown(int i) => Truck.boxes[i].SceneObject.ActiveSelf;
    /// <summary>Boxes still on the truck whose load shows.</summary>
    public int BoxesShown => Truck.boxes.Count(b => b.SceneObject.ActiveSelf);
}
