using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// Dresses a customer anew each time the pool hands it out: body shape, hair, skin, clothes and
/// height are drawn at random, so the same few pooled figures look like a stream of new people.
/// </summary>
public sealed class CustomerLook : Behaviour
{
    public const float MinHeightScale = 0.88f, MaxHeightScale = 1.08f;
    public const float MinWidthScale = 0.94f, MaxWidthScale = 1.1f;

    public MeshRenderer torso = null!, head = null!;
    public MeshRenderer armLeft = null!, armRight = null!, legLeft = null!, legRight = null!;
    /// <summary>The figure, scaled for height.</summary>
    public Transform figure = null!;
    public Model[] torsos = Array.Empty<Model>();
    public Model[] heads = Array.Empty<Model>();
    public Material[] shirts = Array.Empty<Material>();
    public Material[] trousers = Array.Empty<Material>();
    public Material[] skins = Array.Empty<Material>();
    public Material[] hairs = Array.Empty<Material>();

    protected override void OnEnable()
    {
        var random = Scene.Random;
        var shirt = Pick(shirts, random);
        var skin = Pick(skins, random);
        torso.Model = Pick(torsos, random);
        torso.Materials[0] = shirt;
        head.Model = Pick(heads, random);
        head.Materials[0] = skin;
        head.Materials[1] = Pick(hairs, random);
        // Short sleeves: the arms show the shirt or, now and then, bare skin.
        var sleeves = random.Value < 0.25f ? skin : shirt;
        armLeft.Materials[0] = sleeves;
        armRight.Materials[0] = sleeves;
        var legs = Pick(trousers, random);
        legLeft.Materials[0] = legs;
        legRight.Materials[0] = legs;
        float width = random.Range(MinWidthScale, MaxWidthScale);
        figure.LocalScale = new Vector3(width, random.Range(MinHeightScale, MaxHeightScale), width);
    }

    static T Pick<T>(T[] choices, GameRandom random) => choices[random.Range(0, choices.Length)];
}
