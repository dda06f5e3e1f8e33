namespace Sugarworks.Platform;

/// <summary>
/// A body that moves by itself (a character steered by hand) and that walking agents keep clear of:
/// they step round it and a standing one makes way, taking the whole overlap since this body never
/// yields. Measured with the agents for crowding.
/// </summary>
public sealed class NavBody : Behaviour
{
    /// <summary>Radius of the body on the ground, in units.</summary>
    public float Radius { get; set; } = 0.4f;

    protected override void OnEnable() => Scene.Physics.Navigation.Separation.Add(this);

    protected override void OnDisable() => Scene.Physics.Navigation.Separation.Remove(this);
}
