/*
 * Checks how a progress bar drives the material of the image on the same object. The bar gives the
 * image a material of its own, writes its settings into it as frames pass, and lets go of it when
 * destroyed. Build returns a bar whose scene has already begun, so the defaults can be read at
 * once, while later changes need a tick first.
 */
using System.Numerics;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Tests.Presentation;

public class ProgressBarTests
{
    static (Scene scene, SceneObject obj, Image image, ProgressBar bar) Build()
    {
        var scene = TestScenes.New();
        var obj = scene.CreateObject("bar");
        var image = obj.AddBehaviour<Image>();
        image.Size = new Vector2(200, 40);
        // Being neither white nor black, this colour tells the main colour, which comes from the
        // image, from the defaults of the other colours.
        image.Color = new Color(0.2f, 0.4f, 0.6f);
        var bar = obj.AddBehaviour<ProgressBar>();
        scene.Begin();
        return (scene, obj, image, bar);
    }

    [Fact]
    public void CreationGivesTheImageItsOwnMaterialWithTheDefaults()
    {
        var (_, _, image, bar) = Build();
        var m = image.Material!;
        Assert.Same(bar.Material, m);
        Assert.Equal(ProgressBar.ShaderName, m.Shader);
        Assert.Equal(1f, m.GetFloat("_FillAmount"));
        Assert.Equal(0.5f, m.GetFloat("_Roundness"));
        Assert.Equal(0.15f, m.GetFloat("_BorderSize"));
        Assert.Equal(0f, m.GetFloat("_Gradient"));
        Assert.Equal(Color.White, m.GetColor("_StartColor"));
        Assert.Equal(Color.White, m.GetColor("_EndColor"));
        Assert.Equal(Color.Black, m.GetColor("_BackColor"));
        Assert.Equal(image.Color, m.GetColor("_MainColor"));
        Assert.Equal(new Vector4(200, 40, 0, 0), m.GetVector("_Size"));
    }

    [Fact]
    public void ChangesReachTheMaterialAtTheNextFrame_Unclamped()
    {
        var (scene, obj, image, bar) = Build();
        bar.FillAmount = 0.25f;
        // Roundness 2 and border -1 must arrive as they are, since the bar does not limit its
        // values.
        bar.Roundness = 2f;
        bar.BorderSize = -1f;
        // The scale counts towards the size: 200 by 40 at scale 2 reaches the material as 400 by
        // 80.
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        image.Color = Color.Red;
        Assert.Equal(1f, bar.Material!.GetFloat("_FillAmount"));

        scene.Tick(1 / 60f);

        var m = bar.Material;
        Assert.Equal(0.25f, m.GetFloat("_FillAmount"));
        Assert.Equal(2f, m.GetFloat("_Roundness"));
        Assert.Equal(-1f, m.GetFloat("_BorderSize"));
        Assert.Equal(new Vector4(400, 80, 0, 0), m.GetVector("_Size"));
        Assert.Equal(Color.Red, m.GetColor("_MainColor"));
    }

    [Fact]
    public void MainTextureFollowsTheSpriteOnlyWhenTheMaterialHasOne()
    {
        var (scene, _, image, bar) = Build();
        var m = bar.Material!;
        scene.Tick(1 / 60f);
        Assert.Null(m.Texture);

        // The material needs a texture before the sprite matters. "Stripes" differs from the
        // sprite's name, so the next tick puts the sprite's name in its place.
        image.Sprite = SpriteShape.RoundedRectangle;
        m.Texture = "Stripes";
        scene.Tick(1 / 60f);
        Assert.Equal(nameof(SpriteShape.RoundedRectangle), m.Texture);

        // Same texture as the sprite: it is dropped, and stays dropped.
        scene.Tick(1 / 60f);
        Assert.Null(m.Texture);
        scene.Tick(1 / 60f);
        Assert.Null(m.Texture);
    }

    [Fact]
    public void DestructionReleasesTheMaterial()
    {
        var (scene, obj, image, bar) = Build();
        scene.Destroy(obj);
        // The tick gives the scene a frame to carry out the destruction before the references are
        // read.
        scene.Tick(1 / 60f);
        Assert.Null(bar.Material);
        Assert.Null(image.Material);
    }
}
