using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// Plays a clip once at a point through a temporary sound object that removes itself when the
/// clip has ended. The removal runs on the controller, so it outlives whoever asked for the sound.
/// </summary>
public static class PlayAudioAtPoint_
{
    public const string ObjectName = "AudioAtPoint";

    // The sound object's template; a removed one is reused for the next sound.
    static readonly SceneObject Template = BuildTemplate();

    static SceneObject BuildTemplate()
    {
        var template = new SceneObject(ObjectName) { ReuseCopies = true };
        template.AddBehaviour<AudioSource>();
        return template;
    }

    public static AudioSource Play(AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend) =>
        Play(Game_.instance, clip, position, pitch, volume, spatialBlend);

    /// <summary>The same, with <paramref name="host"/> running the removal.</summary>
    public static AudioSource Play(Behaviour host, AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend)
    {
        var obj = host.Scene.Instantiate(Template, position, Quaternion.Identity);
        var source = obj.GetBehaviour<AudioSource>()!;
        source.Pitch = pitch;
        source.Volume = volume;
        source.DopplerLevel = 0f;
        source.SpatialBlend = spatialBlend;
        source.PlayOneShot(clip);
        host.StartRoutine(DestroyAfterTime(clip.Length, obj));
        return source;
    }

    /// <summary>The object lives for the clip's length at pitch 1.</summary>
    public static IEnumerator<Wait> DestroyAfterTime(float delay, SceneObject gameObject)
    {
        yield return Wait.Seconds(delay);
        if (gameObject.IsDestroyed || gameObject.Scene == null) yield break;
        gameObject.Scene.Destroy(gameObject);
        var game = Game_.instance;
        if (game != null && game.audioManager != null) game.audioManager.currentAudioClips--;
    }
}
