using System.Numerics;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// Low-poly models of the production buildings: the delivery truck with its open-backed cargo
/// box and swinging doors, the belt parts of the machines and the fruits on the trees. Like the
/// farm's other models they stand on their origin and are shared between scenes.
/// </summary>
public static class ProductionModels
{
    // ---- the truck: cab at −x, open rear at +x, 2.4 wide; slots below ----

    /// <summary>Slots: 0 cargo colour, 1 cab, 2 tyre, 3 glass, 4 dark metal, 5 white trim, 6 lamp.</summary>
    public static Material[] TruckMaterials(FarmModels m, IngredientType cargo) =>
        new[] { m.FlavourMaterials[(int)cargo], m.TruckCab, m.Tyre, m.Glass, m.MetalDark, m.White, m.Marker };

    /// <summary>Height of the cargo floor's top, where the boxes stand.</summary>
    public const float CargoFloorTop = 0.94f;
    /// <summary>Body-local x of the door hinges, just behind the cargo box's open rear.</summary>
    public const float DoorHingeX = 3.0f;
    public const float DoorHingeZ = 1.2f;
    public const float DoorBottom = 0.92f;

    public static readonly Model TruckBody = new Model("TruckBody")
        // chassis and bumpers
        .Add(MeshShape.Box, new(-0.3f, 0.6f, 0f), new(6.1f, 0.35f, 2.0f), 4)
        .Add(MeshShape.RoundedBox, new(-3.25f, 0.72f, 0f), new(0.22f, 0.28f, 2.35f), 4)
        .Add(MeshShape.Box, new(2.98f, 0.62f, 0f), new(0.16f, 0.2f, 2.3f), 4)
        // the cargo box: floor, walls, roof, a white band; open at the back
        .Add(MeshShape.Box, new(0.8f, 0.86f, 0f), new(4.3f, 0.16f, 2.3f), 4)
        .Add(MeshShape.Box, new(0.8f, 1.9f, -1.15f), new(4.3f, 2.3f, 0.1f), 0)
        .Add(MeshShape.Box, new(0.8f, 1.9f, 1.15f), new(4.3f, 2.3f, 0.1f), 0)
        .Add(MeshShape.Box, new(-1.3f, 1.9f, 0f), new(0.1f, 2.3f, 2.4f), 0)
        .Add(MeshShape.RoundedBox, new(0.8f, 3.06f, 0f), new(4.4f, 0.14f, 2.5f), 0)
        .Add(MeshShape.Box, new(0.8f, 1.35f, -1.21f), new(4.3f, 0.22f, 0.03f), 5)
        .Add(MeshShape.Box, new(0.8f, 1.35f, 1.21f), new(4.3f, 0.22f, 0.03f), 5)
        .Add(MeshShape.Box, new(2.93f, 1.9f, -1.16f), new(0.1f, 2.3f, 0.12f), 5)
        .Add(MeshShape.Box, new(2.93f, 1.9f, 1.16f), new(0.1f, 2.3f, 0.12f), 5)
        .Add(MeshShape.Box, new(2.93f, 3.0f, 0f), new(0.1f, 0.14f, 2.4f), 5)
        // the cab
        .Add(MeshShape.RoundedBox, new(-2.35f, 1.35f, 0f), new(1.75f, 1.7f, 2.3f), 1)
        .Add(MeshShape.RoundedBox, new(-2.2f, 2.28f, 0f), new(1.35f, 0.3f, 2.1f), 1)
        .Add(MeshShape.Box, new(-3.2f, 1.72f, 0f), new(0.06f, 0.62f, 1.9f), 3)
        .Add(MeshShape.Box, new(-2.4f, 1.75f, -1.16f), new(0.85f, 0.55f, 0.04f), 3)
        .Add(MeshShape.Box, new(-2.4f, 1.75f, 1.16f), new(0.85f, 0.55f, 0.04f), 3)
        .Add(MeshShape.Box, new(-3.22f, 1.02f, 0f), new(0.05f, 0.36f, 1.0f), 4)
        .Add(MeshShape.Cylinder, new(-3.23f, 1.05f, -0.8f), new(0.26f, 0.06f, 0.26f), 6, new(0f, 0f, 90f))
        .Add(MeshShape.Cylinder, new(-3.23f, 1.05f, 0.8f), new(0.26f, 0.06f, 0.26f), 6, new(0f, 0f, 90f))
        // tail lights
        .Add(MeshShape.Box, new(3.07f, 0.66f, -0.95f), new(0.04f, 0.14f, 0.28f), 1)
        .Add(MeshShape.Box, new(3.07f, 0.66f, 0.95f), new(0.04f, 0.14f, 0.28f), 1)
        // wheels with white hubs
        .Add(MeshShape.Cylinder, new(-2.3f, 0.45f, -1.1f), new(0.9f, 0.32f, 0.9f), 2, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(-2.3f, 0.45f, 1.1f), new(0.9f, 0.32f, 0.9f), 2, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(1.3f, 0.45f, -1.1f), new(0.9f, 0.32f, 0.9f), 2, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(1.3f, 0.45f, 1.1f), new(0.9f, 0.32f, 0.9f), 2, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(2.35f, 0.45f, -1.1f), new(0.9f, 0.32f, 0.9f), 2, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(2.35f, 0.45f, 1.1f), new(0.9f, 0.32f, 0.9f), 2, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(-2.3f, 0.45f, -1.27f), new(0.42f, 0.02f, 0.42f), 5, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(-2.3f, 0.45f, 1.27f), new(0.42f, 0.02f, 0.42f), 5, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(1.3f, 0.45f, -1.27f), new(0.42f, 0.02f, 0.42f), 5, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(1.3f, 0.45f, 1.27f), new(0.42f, 0.02f, 0.42f), 5, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(2.35f, 0.45f, -1.27f), new(0.42f, 0.02f, 0.42f), 5, new(90f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(2.35f, 0.45f, 1.27f), new(0.42f, 0.02f, 0.42f), 5, new(90f, 0f, 0f));

    /// <summary>
    /// The back doors, hinged at their origin and standing behind the open rear when closed: the
    /// left one reaches along +z, the right one along −z. Swung 270° they lie flat along the sides.
    /// Slots: 0 cargo colour, 1 white trim, 2 dark metal.
    /// </summary>
    public static readonly Model TruckDoorLeft = Door("TruckDoorLeft", 1f);
    public static readonly Model TruckDoorRight = Door("TruckDoorRight", -1f);

    static Model Door(string name, float reach)
    {
        const float width = DoorHingeZ, height = 2.1f, thickness = 0.08f;
        return new Model(name)
            .Add(MeshShape.Box, new(-thickness * 0.5f, height * 0.5f, reach * width * 0.5f), new(thickness, height, width), 0)
            .Add(MeshShape.Box, new(-thickness * 0.5f, 0.55f, reach * width * 0.5f), new(thickness + 0.01f, 0.22f, width - 0.02f), 1)
            .Add(MeshShape.Box, new(0.01f, 1.1f, reach * (width - 0.16f)), new(0.05f, 0.4f, 0.06f), 2);
    }

    /// <summary>The white disc on each side of the cargo box that the big flavour piece sits on.</summary>
    public static readonly Model CargoBadge = Model.Single(MeshShape.Cylinder, new(1.3f, 0.04f, 1.3f), "CargoBadge");

    // ---- machines ----

    /// <summary>Rollers under each end of the belt and its side rails: 0 metal, 1 dark metal.</summary>
    public static readonly Model ConveyorFrame = new Model("ConveyorFrame")
        .Add(MeshShape.Cylinder, new(0f, -0.05f, 0.7f), new(0.14f, 0.96f, 0.14f), 0, new(0f, 0f, 90f))
        .Add(MeshShape.Cylinder, new(0f, -0.05f, -0.7f), new(0.14f, 0.96f, 0.14f), 0, new(0f, 0f, 90f))
        .Add(MeshShape.Box, new(-0.49f, 0.02f, 0f), new(0.06f, 0.12f, 1.5f), 1)
        .Add(MeshShape.Box, new(0.49f, 0.02f, 0f), new(0.06f, 0.12f, 1.5f), 1);

    /// <summary>Belt texture repeats along its length, so one product's ride slides the stripes as far as the product moves.</summary>
    public const float ConveyorStripeTiling = 2.15f;

    // ---- fruit on the trees, full size at scale 1 ----

    /// <summary>Slots: 0 the fruit's flavour colour, 1 leaf green.</summary>
    public static Model Fruit(IngredientType type) => type switch
    {
        IngredientType.Strawberry => Strawberry,
        IngredientType.Orange => Orange,
        IngredientType.Blueberry => Blueberries,
        _ => Orange,
    };

    static readonly Model Strawberry = new Model("StrawberryFruit")
        .Add(MeshShape.Sphere, new(0f, -0.04f, 0f), new(0.38f, 0.32f, 0.38f), 0)
        .Add(MeshShape.Cone, new(0f, -0.2f, 0f), new(0.34f, 0.3f, 0.34f), 0, new(180f, 0f, 0f))
        .Add(MeshShape.Cylinder, new(0f, 0.11f, 0f), new(0.2f, 0.03f, 0.2f), 1)
        .Add(MeshShape.Cylinder, new(0f, 0.17f, 0f), new(0.04f, 0.1f, 0.04f), 1);

    static readonly Model Orange = new Model("OrangeFruit")
        .Add(MeshShape.Sphere, new(0f, 0f, 0f), new(0.44f, 0.42f, 0.44f), 0)
        .Add(MeshShape.Sphere, new(0.06f, 0.21f, 0f), new(0.18f, 0.05f, 0.1f), 1, new(0f, 0f, -20f));

    static readonly Model Blueberries = new Model("Blueberries")
        .Add(MeshShape.Sphere, new(-0.09f, 0f, 0f), new(0.22f, 0.22f, 0.22f), 0)
        .Add(MeshShape.Sphere, new(0.1f, 0f, 0.05f), new(0.22f, 0.22f, 0.22f), 0)
        .Add(MeshShape.Sphere, new(0.01f, 0.16f, -0.04f), new(0.22f, 0.22f, 0.22f), 0)
        .Add(MeshShape.Sphere, new(0f, 0.27f, -0.04f), new(0.07f, 0.05f, 0.07f), 1);
}
