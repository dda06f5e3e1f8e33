using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// Rides on the temporary object of a sound played at a point: as the scene removes it, once the
/// clip has ended, the audio manager's count of one-shot sounds goes down by one.
/// </summary>
public sealed class OneShotSound_ : Behaviour
{
    protected override void OnDestroy()
    {
        if (Game_.instance is { audioManager: { } audio }) audio.currentAudioClips--;
    }
}
