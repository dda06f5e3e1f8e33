using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>A behaviour found in this frame's walk of the scene, with its object's world matrix.</summary>
public readonly record struct PlacedBehaviour<T>(T Behaviour, Matrix4x4 World) where T : Platform.Behaviour
{
    public Vector3 Position => World.Translation;
}
