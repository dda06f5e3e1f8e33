namespace Sugarworks.Platform;

/// <summary>A perspective view from its object's pose, looking along its forward (+Z) axis.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 200f;
    public Color Background { get; set; } = Color.FromHex("#9ED8F5");
    /// <summary>The camera the front end draws the scene through; the last enabled one wins ties.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>The main camera of a scene, or null.</summary>
    public static Camera? MainOf(Scene scene) => scene.FindBehaviour<Camera>();
}
