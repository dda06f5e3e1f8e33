using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// Plays a clip once at a point through a temporary sound object that removes itself when the
/// clip has ended. The removal runs on the controller, so it survives whoever asked for the sound.
/// </summary>
public static class PlayAudioAtPoint_
{
    public const string ObjectName = "AudioAtPoint";

    public static AudioSource Play(AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend)
    {
        var game = Game_.instance;
        var obj = game.Scene.CreateObject(ObjectName, position);
        var source = obj.AddBehaviour<AudioSource>();
        source.Pitch = pitch;
        source.Volume = volume;
        source.DopplerLevel = 0f;
        source.SpatialBlend = spatialBlend;
        source.PlayOneShot(clip);
        game.StartRoutine(DestroyAfterTime(clip.Length, obj));
        return source;
    }

    public static IEnumerator<Wait> DestroyAfterTime(float delay, SceneObject gameObject)
    {
        yield return Wait.Seconds(delay);
        gameObject.Scene?.Destroy(gameObject);
    }
}
