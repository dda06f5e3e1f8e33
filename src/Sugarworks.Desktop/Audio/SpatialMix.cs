using System.Numerics;

namespace Sugarworks.Desktop.Audio;

/// <summary>
/// How loud and how far left or right a positional sound is, from where it plays and where the
/// listener stands and faces. Blend 0 is flat (full volume, centred); 1 is fully positional.
/// </summary>
public static class SpatialMix
{
    /// <summary>Within this distance a sound plays at full volume.</summary>
    public const float FullVolumeDistance = 8f;
    /// <summary>Beyond this distance a fully positional sound is silent.</summary>
    public const float SilentDistance = 90f;
    /// <summary>How far a sound beside the listener leans to one side; never fully, both ears hear it.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>Volume factor in [0, 1] and pan in [−1 (left), 1 (right)].</summary>
    public static (float volume, float pan) Compute(Vector3 source, Vector3 listener, Vector3 listenerRight, float spatialBlend)
    {
        float blend = Math.Clamp(spatialBlend, 0, 1);
        if (blend <= 0) return (1, 0);
        var offset = source - listener;
        float d = offset.Length();
        float attenuation;
        if (d <= FullVolumeDistance) attenuation = 1;
        else if (d >= SilentDistance) attenuation = 0;
        else
        {
            // Inverse distance, eased down to exactly nothing at the silent distance.
            float inverse = FullVolumeDistance / d;
            float edge = 1 - (d - FullVolumeDistance) / (SilentDistance - FullVolumeDistance);
            attenuation = inverse * MathF.Sqrt(edge);
        }
        float side = d > 1e-4f ? Vector3.Dot(offset / d, Vector3.Normalize(listenerRight)) : 0;
        return (1 - blend + blend * attenuation, side * MaxPan * blend);
    }
}
