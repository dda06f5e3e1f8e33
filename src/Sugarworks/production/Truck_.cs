using System.Numerics;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Production;

/// <summary>
/// A delivery truck: drives up to its rack, swings its back doors open and unloads its boxes one
/// at a time onto the rack; when the last box is off it closes up, drives away and comes back
/// full after <see cref="timeToReturn"/>. A full rack holds the unloading until a place frees up.
/// Every activation of the truck's object starts a new arrival.
/// </summary>
public sealed class Truck_ : Behaviour
{
    public const float ArriveSeconds = 2f;
    public const float DoorSeconds = 1f;
    /// <summary>The doors swing out and round until they lie along the truck's sides.</summary>
    public const float DoorSwingDegrees = 270f;
    public const float LeaveSeconds = 3f;
    /// <summary>Body-local place the truck drives off to, out of sight up the road.</summary>
    public static readonly Vector3 RoadEnd = new(-40f, 0f, 0f);

    public Ingredient_ ingredient = null!;
    /// <summary>One box is tried every 60 ÷ this many seconds, plus what the unload-speed upgrade adds.</summary>
    public float ingredientsPerMinute;
    public Shelf_ shelf = null!;
    public SceneObject leftDoor = null!;
    public SceneObject rightDoor = null!;
    /// <summary>The body, moved by its local position; it stands at the rack at (0, 0, 0).</summary>
    public SceneObject truck = null!;
    /// <summary>Set in the scene; nothing reads it.</summary>
    public Transform? startSpawnPoint;
    public AudioSource? audioSource;
    /// <summary>Parent of the box places on the truck.</summary>
    public Transform boxesTransform = null!;
    /// <summary>Seconds from the start of a departure to the start of the next arrival.</summary>
    public float timeToReturn;
    public Transform[] boxes = Array.Empty<Transform>();
    /// <summary>Index of the next box to unload; −1 once the truck is empty.</summary>
    public int currentBox;

    Quaternion leftDoorClosed, rightDoorClosed;

    /// <summary>Read at every pass, so an upgrade bought during unloading counts from the next box.</summary>
    float SecondsPerBox => 60f / (ingredientsPerMinute + UpgradeGains.UnloadSpeed);

    protected override void OnCreate()
    {
        leftDoorClosed = leftDoor.Transform.LocalRotation;
        rightDoorClosed = rightDoor.Transform.LocalRotation;
    }

    protected override void OnStart()
    {
        boxes = new Transform[boxesTransform.ChildCount];
        for (int i = 0; i < boxes.Length; i++)
        {
            var box = boxesTransform.GetChild(i);
            boxes[i] = box;
            // Every box place shows its load.
            Scene.Instantiate(ingredient.SceneObject, box.Position, box.Rotation, box);
        }
    }

    protected override void OnEnable()
    {
        audioSource = GetBehaviour<AudioSource>();
        StartRoutine(Deliveries());
    }

    /// <summary>The truck's round, over and over: arrive, open up, unload, close up, drive off, come back.</summary>
    public IEnumerator<Wait> Deliveries()
    {
        // One routine for the whole round, so a delivery allocates nothing per box or trip.
        while (true)
        {
            audioSource?.Play();
            yield return Wait.For(Scene.Tweens.MoveLocal(truck.Transform, Vector3.Zero, ArriveSeconds).SetEase(Ease.OutCubic));

            SwingDoors(DoorSwingDegrees);
            currentBox = boxes.Length - 1;
            // The first box comes off as the doors start to open; a pass that finds the rack full
            // tries the same box again.
            while (true)
            {
                if (currentBox >= 0 && shelf.SpawnCollectable(ingredient, boxes[currentBox]))
                {
                    boxes[currentBox].SceneObject.SetActive(false);
                    currentBox--;
                }
                yield return Wait.Seconds(SecondsPerBox);
                if (currentBox < 0) break;
            }

            // The next arrival starts timeToReturn after the doors begin to close.
            double returnAt = Scene.Clock.Time + timeToReturn;
            yield return Wait.For(SwingDoors(-DoorSwingDegrees));
            DriveOff();
            yield return Wait.UntilTime(returnAt);
        }
    }

    /// <summary>Turns both doors about the vertical, the left one by <paramref name="degrees"/>, the right the other way; the handle is the right door's.</summary>
    Tween SwingDoors(float degrees)
    {
        Scene.Tweens.RotateBy(leftDoor.Transform, Vector3.UnitY, degrees, DoorSeconds).SetEase(Ease.OutCubic);
        return Scene.Tweens.RotateBy(rightDoor.Transform, Vector3.UnitY, -degrees, DoorSeconds).SetEase(Ease.OutCubic);
    }

    void DriveOff()
    {
        // Swinging by angles adds up rounding over many trips; closed doors snap back to their pose.
        leftDoor.Transform.LocalRotation = leftDoorClosed;
        rightDoor.Transform.LocalRotation = rightDoorClosed;
        Scene.Tweens.MoveLocal(truck.Transform, RoadEnd, LeaveSeconds).SetEase(Ease.InCubic);
        // The truck drives off showing a full load again.
        for (int i = 0; i < boxes.Length; i++) boxes[i].SceneObject.SetActive(true);
    }
}
