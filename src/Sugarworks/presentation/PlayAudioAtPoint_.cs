using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// Plays a clip once at a point through a temporary sound object that is removed when the clip
/// (at pitch 1) has ended. The scene removes it, so it outlives whoever asked for the sound.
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
        template.AddBehaviour<OneShotSound_>();
        return template;
    }

    /// <summary>Makes sound objects ahead of need until <paramref name="spares"/> wait, at most <paramref name="most"/> now; how many it made.</summary>
    public static int Prepare(Scene scene, int spares, int most = int.MaxValue) => scene.PrepareCopies(Template, spares, most);

    public static AudioSource Play(AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend) =>
        Play(Game_.instance, clip, position, pitch, volume, spatialBlend);

    /// <summary>The same, in the scene of <paramref name="host"/>.</summary>
    public static AudioSource Play(Behaviour host, AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend)
    {
        var obj = host.Scene.Instantiate(Template, position, Quaternion.Identity);
        var source = obj.GetBehaviour<AudioSource>()!;
        source.Pitch = pitch;
        source.Volume = volume;
        source.DopplerLevel = 0f;
        source.SpatialBlend = spatialBlend;
        source.PlayOneShot(clip);
        // Removed by the scene itself at the end of the frame in which the clip is over, so it
        // outlives whoever asked for it, and no routine is made per sound.
        host.Scene.Destroy(obj, clip.Length);
        return source;
    }
}
