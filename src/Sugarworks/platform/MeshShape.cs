namespace Sugarworks.Platform;

/// <summary>The procedural low-poly meshes the front end builds once and shares. Each fits a unit box centred on the origin.</summary>
public enum MeshShape
{
    Box,
    RoundedBox,
    Sphere,
    Cylinder,
    Cone,
    Torus,
    Capsule,
    Plane,
}
