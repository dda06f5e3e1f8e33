/*
 * Assembles the demo yard in one pass: Build and its helpers create the objects, give them
 * renderers and behaviours, and hand those behaviours the references they work with. One Palette
 * supplies the shared materials, and Render and Static attach models to objects. Results flow from
 * step to step: the factory yields the belt and the machine, the player becomes the camera's
 * target, and the HUD joins the player's stick and the machine's progress bar before it goes to
 * the shoppers and the purchase ring, which change its money. After Build returns, the behaviours
 * run by themselves; no scene state is kept here.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// A small candy yard that shows what the engine draws, until the farm exists: merged static
/// scenery, instanced goods and coins, a scrolling belt, a walker to steer (drag, WASD or a
/// gamepad), shoppers, a purchase ring on a world canvas, world labels, particles, sounds, a
/// screen HUD with a progress bar and a bonus button, and the ads as the game starts them.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The fence stands at half these sizes, x = ±20 and z = ±15. DemoPlayer clamps the walker with
    /// its own YardHalfSize of 17 by 12, so a new yard size needs that changed too. BuildFence
    /// steps by 2, so both sizes must be multiples of 2 for posts to meet at the corners.
    /// </summary>
    const float YardWidth = 40, YardDepth = 30;

    public static void Build(Scene scene)
    {
        var m = new Palette();
        scene.CreateObject("Lighting").AddBehaviour<SceneLighting>();

        BuildGround(scene, m);
        BuildFence(scene, m);
        BuildTrees(scene, m);
        var belt = BuildFactory(scene, m, out var machine);
        BuildShelves(scene, m);
        BuildCoinPile(scene, m, new Vector3(9, 0, -3));

        var player = BuildPlayer(scene, m);
        var cameraRig = scene.CreateObject("Camera", new Vector3(0, 13, -13));
        cameraRig.AddBehaviour<Camera>().FieldOfView = 42;
        cameraRig.AddBehaviour<DemoFollowCamera>().Target = player.Transform;

        var hud = BuildHud(scene, m, player.GetBehaviour<DemoPlayer>()!, machine);
        // BuildFactory makes both ends but leaves them unjoined; without this link the press would
        // still thump and count, but no candy would ride off.
        machine.Belt = belt;
        BuildCustomers(scene, m, hud);
        BuildPurchasePoint(scene, player.Transform, hud);
        BuildShowcase(scene, m);
        scene.CreateObject("Ads").AddBehaviour<DemoAds>();
    }

    /// <summary>
    /// One instance is made per Build and objects share its materials, so changing a material at
    /// run time changes everything drawn with it.
    /// </summary>
    sealed class Palette
    {
        public readonly Material Grass = Textured("Grass", "#7CCB5B", TextureNames.Noise, 8);
        public readonly Material Path = Textured("Path", "#F2D7A7", TextureNames.Noise, 4);
        public readonly Material Post = new("Post", Color.FromHex("#FFF4E6"));
        public readonly Material Rail = new("Rail", Color.FromHex("#F7A8C0"));
        public readonly Material Trunk = new("Trunk", Color.FromHex("#8B5A3C"));
        public readonly Material Leaves = new("Leaves", Color.FromHex("#5DBB63"));
        public readonly Material LeavesDark = new("LeavesDark", Color.FromHex("#46A35A"));
        public readonly Material Fruit = new("Fruit", Color.FromHex("#FF5C5C"));
        public readonly Material Machine = new("Machine", Color.FromHex("#FF5C8A"));
        public readonly Material Trim = new("Trim", Color.FromHex("#FFD23F"));
        public readonly Material Lid = new("Lid", Color.FromHex("#5C7CFA"));
        public readonly Material Steel = new("Steel", Color.FromHex("#C9D1DE"));
        /// <summary>
        /// DemoConveyor shifts this material's texture every frame, so only the belt's surface may
        /// use it; anything else wearing it would scroll too.
        /// </summary>
        public readonly Material Belt = Textured("Belt", "#5A6070", TextureNames.Stripes, 1, "Conveyor");
        public readonly Material Wood = Textured("Wood", "#D39A68", TextureNames.Planks, 1);
        public readonly Material CandyPink = Textured("CandyPink", "#FF9FD2", TextureNames.Dots, 1);
        public readonly Material CandyMint = Textured("CandyMint", "#8FE3C4", TextureNames.Dots, 1);
        public readonly Material Coin = new("Coin", Color.FromHex("#FFC83D"));
        public readonly Material Skin = new("Skin", Color.FromHex("#FFD8B0"));
        public readonly Material Ink = new("Ink", Color.FromHex("#2B2B3A"));
        public readonly Material Overalls = new("Overalls", Color.FromHex("#5C7CFA"));
        public readonly Material Hat = new("Hat", Color.FromHex("#FF5C8A"));

        static Material Textured(string name, string hex, string texture, float tiling, string shader = "Lit")
        {
            var m = new Material(name, Color.FromHex(hex), shader) { Texture = texture };
            // One property carries both settings: x and y are the texture's repeats, z and w its
            // offset, which starts at zero.
            m.SetVector(Material.MainTextureOffsetProperty, new Vector4(tiling, tiling, 0, 0));
            return m;
        }
    }

    /// <summary>
    /// Materials are matched to the model by position: a part added with slot 2 is drawn with the
    /// third material, so the argument order must follow the slot numbers used in the model.
    /// </summary>
    static MeshRenderer Render(SceneObject obj, Model model, params Material[] materials)
    {
        var r = obj.AddBehaviour<MeshRenderer>();
        r.Configure(model, materials);
        return r;
    }

    /// <summary>
    /// For scenery that stays where it is created: static renderers are merged, so an object that
    /// moves or is hidden later must go through Render instead.
    /// </summary>
    static void Static(Scene scene, string name, Vector3 at, Model model, params Material[] materials)
    {
        var obj = scene.CreateObject(name, at);
        Render(obj, model, materials).IsStatic = true;
    }

    /// <summary>
    /// The ground box is 0.2 thick and centred at y = -0.1, which puts its top at y = 0, the level
    /// the rest stands on. It reaches 4 units past the fence on each side.
    /// </summary>
    static void BuildGround(Scene scene, Palette m)
    {
        Static(scene, "Ground", new Vector3(0, -0.1f, 0), Model.Single(MeshShape.Box, new Vector3(YardWidth + 8, 0.2f, YardDepth + 8)), m.Grass);
        Static(scene, "Path", new Vector3(0, 0.01f, -5), Model.Single(MeshShape.Plane, new Vector3(YardWidth - 4, 1, 3)), m.Path);
        // Laid 0.002 higher than the first path, because the two overlap and surfaces at the same
        // height would flicker.
        Static(scene, "Path", new Vector3(-2, 0.012f, 2), Model.Single(MeshShape.Plane, new Vector3(3, 1, 12)), m.Path);
    }

    static void BuildFence(Scene scene, Palette m)
    {
        var post = new Model("FencePost").Add(MeshShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.22f, 1f, 0.22f))
            .Add(MeshShape.Sphere, new Vector3(0, 1.05f, 0), new Vector3(0.26f));
        var rail = new Model("FenceRail").Add(MeshShape.Box, new Vector3(0, 0.45f, 0), new Vector3(2f, 0.12f, 0.08f))
            .Add(MeshShape.Box, new Vector3(0, 0.8f, 0), new Vector3(2f, 0.12f, 0.08f));
        float hw = YardWidth / 2, hd = YardDepth / 2;
        // Posts stand every 2 units from -20 to 20, 21 to a row, with a rail centred between each
        // pair. The 0.01 margins absorb rounding, so the last post is kept and no rail is placed
        // beyond it.
        for (float x = -hw; x <= hw + 0.01f; x += 2)
        {
            Static(scene, "Post", new Vector3(x, 0, hd), post, m.Post);
            Static(scene, "Post", new Vector3(x, 0, -hd), post, m.Post);
            if (x < hw - 0.01f)
            {
                Static(scene, "Rail", new Vector3(x + 1, 0, hd), rail, m.Rail);
                Static(scene, "Rail", new Vector3(x + 1, 0, -hd), rail, m.Rail);
            }
        }
        var sideRail = new Model("FenceRailSide").Add(MeshShape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.08f, 0.12f, 2f))
            .Add(MeshShape.Box, new Vector3(0, 0.8f, 0), new Vector3(0.08f, 0.12f, 2f));
        // The rows above already hold the corner posts, so the side posts run only from z = -13 to
        // 13. The side rails below do start at the corner, 15 to a side.
        for (float z = -hd + 2; z <= hd - 1.99f; z += 2)
        {
            Static(scene, "Post", new Vector3(hw, 0, z), post, m.Post);
            Static(scene, "Post", new Vector3(-hw, 0, z), post, m.Post);
        }
        for (float z = -hd; z < hd - 0.01f; z += 2)
        {
            Static(scene, "Rail", new Vector3(hw, 0, z + 1), sideRail, m.Rail);
            Static(scene, "Rail", new Vector3(-hw, 0, z + 1), sideRail, m.Rail);
        }
    }

    static void BuildTrees(Scene scene, Palette m)
    {
        var tree = new Model("Tree")
            .Add(MeshShape.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.45f, 1.6f, 0.45f), 0)
            .Add(MeshShape.Sphere, new Vector3(0, 2.3f, 0), new Vector3(2.2f, 2f, 2.2f), 1)
            .Add(MeshShape.Sphere, new Vector3(0.5f, 3f, 0.2f), new Vector3(1.3f), 2)
            .Add(MeshShape.Sphere, new Vector3(0.7f, 2.1f, -0.75f), new Vector3(0.32f), 3)
            .Add(MeshShape.Sphere, new Vector3(-0.8f, 2.5f, -0.5f), new Vector3(0.32f), 3)
            .Add(MeshShape.Sphere, new Vector3(-0.2f, 1.8f, -0.95f), new Vector3(0.32f), 3);
        for (int i = 0; i < 9; i++)
        {
            var at = new Vector3(-16 + i * 4, 0, 11.5f + (i % 2) * 1.2f);
            var obj = scene.CreateObject("Tree", at);
            var r = Render(obj, tree, m.Trunk, i % 2 == 0 ? m.Leaves : m.LeavesDark, m.Leaves, m.Fruit);
            r.IsStatic = true;
            r.BlobShadow = true;
        }
    }

    /// <summary>
    /// Builds the press and its belt as separate objects, returns the belt and hands the machine
    /// out for Build to join. The press stands at x = -9, and the belt, turned to run along x,
    /// reaches from x = -7 to -1, ending at the first shelf.
    /// </summary>
    static DemoConveyor BuildFactory(Scene scene, Palette m, out DemoMachine machine)
    {
        var factory = scene.CreateObject("Candy Press", new Vector3(-9, 0, 4));
        var body = new Model("PressBody")
            .Add(MeshShape.RoundedBox, new Vector3(0, 0.9f, 0), new Vector3(3f, 1.8f, 2.6f), 0)
            .Add(MeshShape.RoundedBox, new Vector3(0, 0.25f, 0), new Vector3(3.3f, 0.5f, 2.9f), 1)
            .Add(MeshShape.Cylinder, new Vector3(0.9f, 2.3f, 0.6f), new Vector3(0.5f, 1.2f, 0.5f), 2)
            .Add(MeshShape.Torus, new Vector3(0.9f, 2.9f, 0.6f), new Vector3(0.7f, 0.7f, 0.7f), 1)
            .Add(MeshShape.Sphere, new Vector3(-0.9f, 1.1f, -1.3f), new Vector3(0.5f, 0.5f, 0.2f), 2);
        var r = Render(factory, body, m.Machine, m.Trim, m.Steel);
        r.IsStatic = true;
        r.BlobShadow = true;
        factory.CreateChild("Label", new Vector3(0, 3.6f, 0)).AddBehaviour<WorldLabel>().Text = "Candy Press";

        // The lid is its own object because the body is static. Its height of 1.45 is the raised
        // position in DemoMachine.SetLid, which lowers it by up to 0.6.
        var lid = factory.CreateChild("Lid", new Vector3(0, 1.45f, 0));
        Render(lid, new Model("Lid").Add(MeshShape.RoundedBox, new Vector3(0, 0.55f, 0), new Vector3(2.2f, 0.35f, 1.8f))
            .Add(MeshShape.Cylinder, new Vector3(0, 0.95f, 0), new Vector3(0.35f, 0.5f, 0.35f)), m.Lid);
        machine = factory.AddBehaviour<DemoMachine>();
        machine.Lid = lid.Transform;
        // DemoMachine looks for the sound source on its own object, so it belongs on the factory
        // and not on a child.
        var audio = factory.AddBehaviour<AudioSource>();
        audio.SpatialBlend = 1;
        var puff = factory.CreateChild("Puff", new Vector3(0, 2.2f, 0)).AddBehaviour<ParticleSystem>();
        puff.Effect = ParticleEffect.Puff;
        puff.Duration = 0.8f;
        puff.PlayOnEnable = false;
        machine.Puff = puff;

        var beltObj = scene.CreateObject("Belt", new Vector3(-4, 0, 4));
        // Turns the belt's local +z, the way DemoConveyor moves candies, to world +x, away from
        // the press.
        beltObj.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        // The belt's 6 units along z must match DemoConveyor.Length, whose default is 6, or
        // candies would vanish before the end or float past it.
        Render(beltObj, new Model("Belt")
            .Add(MeshShape.Box, new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.1f, 6f), 0)
            .Add(MeshShape.Box, new Vector3(0.65f, 0.3f, 0), new Vector3(0.12f, 0.22f, 6.1f), 1)
            .Add(MeshShape.Box, new Vector3(-0.65f, 0.3f, 0), new Vector3(0.12f, 0.22f, 6.1f), 1)
            .Add(MeshShape.Cylinder, new Vector3(0, 0.3f, 3f), new Vector3(0.3f, 1.2f, 0.3f), 1, new Vector3(0, 0, 90))
            .Add(MeshShape.Cylinder, new Vector3(0, 0.3f, -3f), new Vector3(0.3f, 1.2f, 0.3f), 1, new Vector3(0, 0, 90)), m.Belt, m.Steel);
        var belt = beltObj.AddBehaviour<DemoConveyor>();
        belt.BeltMaterial = m.Belt;
        var candy = new Model("Candy").Add(MeshShape.Sphere, Vector3.Zero, new Vector3(0.5f, 0.4f, 0.4f), 0)
            .Add(MeshShape.Cone, new Vector3(0.38f, 0, 0), new Vector3(0.3f, 0.25f, 0.3f), 1, new Vector3(0, 0, 90))
            .Add(MeshShape.Cone, new Vector3(-0.38f, 0, 0), new Vector3(0.3f, 0.25f, 0.3f), 1, new Vector3(0, 0, -90));
        // An inactive candy is what DemoConveyor.Launch takes as free. A ride lasts 6 / 1.6 = 3.75
        // seconds and a press comes about every 2.4, so normally no more than two are on the belt
        // and the rest are spare.
        for (int i = 0; i < 6; i++)
        {
            var c = beltObj.CreateChild("BeltCandy");
            Render(c, candy, m.CandyPink, m.Trim);
            c.SetActive(false);
            belt.Candies.Add(c.Transform);
        }
        return belt;
    }

    static void BuildShelves(Scene scene, Palette m)
    {
        var shelf = new Model("Shelf")
            .Add(MeshShape.Box, new Vector3(0, 0.1f, 0), new Vector3(3.2f, 0.2f, 1.6f))
            .Add(MeshShape.Box, new Vector3(0, 1.1f, 0), new Vector3(3.2f, 0.12f, 1.6f))
            .Add(MeshShape.Box, new Vector3(-1.55f, 0.8f, 0), new Vector3(0.12f, 1.6f, 1.6f))
            .Add(MeshShape.Box, new Vector3(1.55f, 0.8f, 0), new Vector3(0.12f, 1.6f, 1.6f));
        var box = new Model("CandyBox").Add(MeshShape.RoundedBox, Vector3.Zero, new Vector3(0.62f, 0.42f, 0.62f));
        for (int s = 0; s < 3; s++)
        {
            var at = new Vector3(-1 + s * 4.2f, 0, 5);
            Static(scene, "Shelf", at, shelf, m.Wood);
            var material = s == 1 ? m.CandyMint : m.CandyPink;
            // Two layers of 4 by 2 by 2 boxes make 32 goods a shelf, 96 in all. They are separate
            // objects, left out of the static scenery.
            for (int layer = 0; layer < 2; layer++)
            for (int x = 0; x < 4; x++)
            for (int z = 0; z < 2; z++)
            for (int y = 0; y < 2; y++)
            {
                // The lowest box is centred at 0.42 and is 0.42 high, so its base at 0.21 just
                // clears the bottom board's top at 0.2.
                var p = at + new Vector3(-1.1f + x * 0.72f, 0.42f + layer * 1.0f + y * 0.44f, -0.36f + z * 0.72f);
                var good = scene.CreateObject("Candy", p);
                Render(good, box, material);
            }
        }
    }

    static void BuildCoinPile(Scene scene, Palette m, Vector3 at)
    {
        var coin = new Model("Coin").Add(MeshShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.1f, 0.5f));
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 5; x++)
        for (int z = 0; z < 4; z++)
        {
            // Keeps the bottom layer whole and leaves out 5 of 20 coins in each layer above, 65
            // coins in total. Adding y shifts the holes from layer to layer: with x = 0, the gap
            // is at z = 3 in layer 1 and z = 2 in layer 2.
            if (y > 0 && (x + z + y) % 4 == 0) continue;
            var c = scene.CreateObject("Coin", at + new Vector3(x * 0.55f - 1.1f, 0.05f + y * 0.12f, z * 0.55f - 0.8f));
            Render(c, coin, m.Coin);
        }
        var sparkle = scene.CreateObject("Sparkle", at + new Vector3(0, 0.4f, 0)).AddBehaviour<ParticleSystem>();
        sparkle.Effect = ParticleEffect.MoneySparkle;
        sparkle.Duration = 2f;
        // DemoRepeat plays the particle system on its own object, so it is added there. At 2.2
        // seconds it restarts after the 2-second effect has ended.
        sparkle.SceneObject.AddBehaviour<DemoRepeat>().Every = 2.2f;
        var label = scene.CreateObject("PileLabel", at + new Vector3(0, 1.5f, 0)).AddBehaviour<WorldLabel>();
        label.Text = "Money pile";
        label.Size = 0.5f;
        label.Color = Color.FromHex("#FFE38A");
    }

    /// <summary>
    /// Uses two objects: DemoPlayer moves and turns the outer one, whose position the camera and
    /// the purchase ring read, and bobs only the inner Body. A model on the outer object would not
    /// bob.
    /// </summary>
    static SceneObject BuildPlayer(Scene scene, Palette m)
    {
        var player = scene.CreateObject("Player", new Vector3(0, 0, -4));
        var body = player.CreateChild("Body");
        var model = new Model("Walker")
            .Add(MeshShape.Capsule, new Vector3(0, 0.75f, 0), new Vector3(0.75f, 1.1f, 0.6f), 0)
            .Add(MeshShape.Sphere, new Vector3(0, 1.65f, 0), new Vector3(0.7f), 1)
            .Add(MeshShape.Sphere, new Vector3(0.14f, 1.72f, 0.3f), new Vector3(0.1f, 0.14f, 0.08f), 2)
            .Add(MeshShape.Sphere, new Vector3(-0.14f, 1.72f, 0.3f), new Vector3(0.1f, 0.14f, 0.08f), 2)
            .Add(MeshShape.Cone, new Vector3(0, 2.15f, 0), new Vector3(0.6f, 0.5f, 0.6f), 3)
            .Add(MeshShape.Torus, new Vector3(0, 1.95f, 0), new Vector3(0.78f, 0.5f, 0.78f), 3);
        var r = Render(body, model, m.Overalls, m.Skin, m.Ink, m.Hat);
        r.BlobShadow = true;
        var walker = player.AddBehaviour<DemoPlayer>();
        walker.Body = body.Transform;
        return player;
    }

    /// <summary>
    /// Besides DemoHud's own parts, this makes the drag stick for the walker and the progress bar
    /// for the machine, and sets their references. The panels are top-level objects, not children
    /// of Hud.
    /// </summary>
    static DemoHud BuildHud(Scene scene, Palette m, DemoPlayer walker, DemoMachine machine)
    {
        var hudObj = scene.CreateObject("Hud");
        var hud = hudObj.AddBehaviour<DemoHud>();
        hudObj.AddBehaviour<AudioSource>();

        var panel = scene.CreateObject("MoneyPanel");
        var back = panel.AddBehaviour<Image>();
        back.Sprite = SpriteShape.RoundedRectangle;
        back.Color = new Color(0.2f, 0.1f, 0.25f, 0.55f);
        // Anchor and pivot at (0, 1) pin the panel's top left corner to the screen's, and the
        // offset moves it 24 in from both edges; y counts upwards, so -24 goes down.
        back.Anchor = new Vector2(0, 1);
        back.Pivot = new Vector2(0, 1);
        back.Offset = new Vector2(24, -24);
        back.Size = new Vector2(230, 64);
        var coin = panel.CreateChild("CoinIcon").AddBehaviour<Image>();
        coin.Sprite = SpriteShape.Coin;
        coin.Size = new Vector2(48, 48);
        coin.Offset = new Vector2(-80, 0);
        var money = panel.CreateChild("MoneyText").AddBehaviour<Label>();
        money.Size = new Vector2(150, 56);
        money.Offset = new Vector2(30, 0);
        money.FontSize = 40;
        money.Alignment = TextAlignment.Left;
        hud.MoneyText = money;

        var bonus = scene.CreateObject("BonusButton");
        var bonusImage = bonus.AddBehaviour<Image>();
        bonusImage.Sprite = SpriteShape.RoundedRectangle;
        bonusImage.Color = Color.FromHex("#69DB7C");
        bonusImage.Anchor = new Vector2(1, 1);
        bonusImage.Pivot = new Vector2(1, 1);
        bonusImage.Offset = new Vector2(-24, -24);
        bonusImage.Size = new Vector2(200, 64);
        var button = bonus.AddBehaviour<Button>();
        // The button has its own rectangle, copied from the image so that the press area matches
        // the picture. These are values, so resizing the image afterwards needs the button changed
        // as well.
        button.Anchor = bonusImage.Anchor;
        button.Pivot = bonusImage.Pivot;
        button.Offset = bonusImage.Offset;
        button.Size = bonusImage.Size;
        var play = bonus.CreateChild("Play").AddBehaviour<Image>();
        play.Sprite = SpriteShape.Arrow;
        play.Angle = -90;
        play.Size = new Vector2(30, 30);
        play.Offset = new Vector2(-66, 0);
        var bonusText = bonus.CreateChild("Text").AddBehaviour<Label>();
        // The 100 repeats DemoHud.BonusReward, which is private there; change them together.
        bonusText.Text = "Bonus +100";
        bonusText.FontSize = 26;
        bonusText.Size = new Vector2(150, 50);
        bonusText.Offset = new Vector2(18, 0);
        hud.BonusButton = button;

        var bar = scene.CreateObject("PressProgress");
        var barImage = bar.AddBehaviour<Image>();
        barImage.Anchor = new Vector2(0.5f, 0);
        barImage.Pivot = new Vector2(0.5f, 0);
        barImage.Offset = new Vector2(0, 110);
        barImage.Size = new Vector2(360, 30);
        // Image and machine hold the same material object: DemoMachine writes _FillAmount to it
        // each frame, and that is how the bar moves. Giving either one a different material would
        // leave the bar still.
        var barMaterial = new Material("PressProgress", Color.White, "ProgressBar");
        barMaterial.SetColor("_StartColor", Color.FromHex("#FF5C8A"));
        barMaterial.SetColor("_EndColor", Color.FromHex("#FFD23F"));
        barMaterial.SetColor("_BackColor", new Color(0.16f, 0.08f, 0.2f, 0.85f));
        barMaterial.SetFloat("_Gradient", 1);
        barMaterial.SetFloat("_Roundness", 1);
        barMaterial.SetFloat("_BorderSize", 0.25f);
        barImage.Material = barMaterial;
        machine.ProgressMaterial = barMaterial;
        var barLabel = bar.CreateChild("Caption").AddBehaviour<Label>();
        barLabel.Text = "Next candy";
        barLabel.FontSize = 22;
        barLabel.Size = new Vector2(360, 30);
        barLabel.Offset = new Vector2(0, 34);

        var hint = scene.CreateObject("Hint");
        var hintText = hint.AddBehaviour<Label>();
        hintText.Text = "Walk onto the ring to buy";
        hintText.FontSize = 30;
        hintText.Anchor = new Vector2(0.5f, 1);
        hintText.Offset = new Vector2(0, -60);
        hintText.Size = new Vector2(600, 40);
        var arrow = hint.CreateChild("Arrow").AddBehaviour<Image>();
        arrow.Sprite = SpriteShape.Hand;
        arrow.Angle = 180;
        arrow.Size = new Vector2(46, 56);
        // Place the arrow by Offset: DemoHud overwrites its local position each frame with a bob
        // of 10 either way.
        arrow.Offset = new Vector2(0, -50);
        hud.Arrow = arrow;

        var stickBase = scene.CreateObject("StickBase").AddBehaviour<Image>();
        stickBase.Sprite = SpriteShape.Ring;
        stickBase.Color = new Color(1, 1, 1, 0.6f);
        // Anchored at the screen's zero corner because DemoPlayer writes pointer positions
        // straight into Offset. DemoPlayer also hides both images until a drag starts.
        stickBase.Anchor = Vector2.Zero;
        stickBase.Size = new Vector2(180, 180);
        var knob = scene.CreateObject("StickKnob").AddBehaviour<Image>();
        knob.Sprite = SpriteShape.Circle;
        knob.Color = new Color(1, 1, 1, 0.85f);
        knob.Anchor = Vector2.Zero;
        knob.Size = new Vector2(80, 80);
        walker.StickBase = stickBase;
        walker.StickKnob = knob;
        return hud;
    }

    static void BuildCustomers(Scene scene, Palette m, DemoHud hud)
    {
        string[] shirts = { "#FF9F1C", "#9B5DE5", "#00BBF9", "#F15BB5", "#00F5D4", "#FEE440", "#FF6B6B", "#4D96FF" };
        var shape = new Model("Shopper")
            .Add(MeshShape.Capsule, new Vector3(0, 0.7f, 0), new Vector3(0.7f, 1f, 0.55f), 0)
            .Add(MeshShape.Sphere, new Vector3(0, 1.5f, 0), new Vector3(0.6f), 1)
            .Add(MeshShape.Sphere, new Vector3(0.12f, 1.56f, 0.26f), new Vector3(0.09f, 0.12f, 0.07f), 2)
            .Add(MeshShape.Sphere, new Vector3(-0.12f, 1.56f, 0.26f), new Vector3(0.09f, 0.12f, 0.07f), 2);
        for (int i = 0; i < shirts.Length; i++)
        {
            var obj = scene.CreateObject("Shopper");
            Render(obj, shape, new Material("Shirt" + i, Color.FromHex(shirts[i])), m.Skin, m.Ink).BlobShadow = true;
            var customer = obj.AddBehaviour<DemoCustomer>();
            // The loop goes round the three shelves: x from -5.3 to 11.7, z from 0.6 to 7.8.
            customer.Centre = new Vector3(3.2f, 0, 4.2f);
            customer.Radii = new Vector2(8.5f, 3.6f);
            // Spreads the start angles over the full circle, 45 degrees apart for eight. Shoppers
            // share one speed and one loop, so the spacing holds.
            customer.Phase = i * MathF.PI * 2 / shirts.Length;
            customer.Hud = hud;
            var smile = obj.CreateChild("Smile", new Vector3(0, 2.1f, 0)).AddBehaviour<ParticleSystem>();
            // Shoppers 3 and 7 show the sad face; they still pay like the rest.
            smile.Effect = i % 4 == 3 ? ParticleEffect.SadSmile : ParticleEffect.HappySmile;
            smile.Duration = 1.2f;
            smile.PlayOnEnable = false;
            customer.Smile = smile;
            obj.AddBehaviour<AudioSource>().SpatialBlend = 1;
        }
    }

    static void BuildPurchasePoint(Scene scene, Transform walker, DemoHud hud)
    {
        // At y = 0.03 the canvas stays above both paths, the higher of which is at 0.012.
        var spot = scene.CreateObject("PurchasePoint", new Vector3(-6, 0.03f, -4));
        var canvasObj = spot.CreateChild("Canvas");
        canvasObj.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        var canvas = canvasObj.AddBehaviour<WorldCanvas>();
        canvas.Size = new Vector2(260, 260);
        // At 100 pixels per unit the 240-pixel ring is 2.4 units wide, a radius of 1.2, a little
        // inside the 1.4 units at which DemoPurchasePoint counts the walker as standing on it.
        canvas.PixelsPerUnit = 100;
        var ring = canvasObj.CreateChild("Ring").AddBehaviour<Image>();
        ring.Sprite = SpriteShape.Ring;
        ring.Color = new Color(1, 1, 1, 0.7f);
        ring.Size = new Vector2(240, 240);
        var fill = canvasObj.CreateChild("Fill").AddBehaviour<Image>();
        fill.Sprite = SpriteShape.Ring;
        fill.Color = Color.FromHex("#FFD23F");
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0;
        fill.Size = new Vector2(240, 240);
        var coin = canvasObj.CreateChild("Coin").AddBehaviour<Image>();
        coin.Sprite = SpriteShape.Coin;
        coin.Size = new Vector2(54, 54);
        coin.Offset = new Vector2(-44, 0);
        var price = canvasObj.CreateChild("Price").AddBehaviour<Label>();
        price.FontSize = 52;
        price.Size = new Vector2(120, 60);
        price.Alignment = TextAlignment.Left;
        price.Offset = new Vector2(48, 0);

        var point = spot.AddBehaviour<DemoPurchasePoint>();
        point.Walker = walker;
        point.Fill = fill;
        point.PriceText = price;
        point.Hud = hud;
        spot.AddBehaviour<AudioSource>().SpatialBlend = 1;
        var confetti = spot.CreateChild("Confetti", new Vector3(0, 0.5f, 0)).AddBehaviour<ParticleSystem>();
        confetti.Effect = ParticleEffect.Confetti;
        confetti.Duration = 2.2f;
        confetti.PlayOnEnable = false;
        point.Confetti = confetti;
    }

    /// <summary>The eight procedural shapes on plinths, turning, with their names above them.</summary>
    static void BuildShowcase(Scene scene, Palette m)
    {
        // One colour is needed for each MeshShape value: a ninth shape without a ninth colour
        // would throw when indexed below.
        string[] colors = { "#FF5C8A", "#FF9F1C", "#FFD23F", "#69DB7C", "#5C7CFA", "#9B5DE5", "#00BBF9", "#F15BB5" };
        var shapes = Enum.GetValues<MeshShape>();
        var plinth = Model.Single(MeshShape.Cylinder, new Vector3(1.1f, 0.3f, 1.1f));
        for (int i = 0; i < shapes.Length; i++)
        {
            var at = new Vector3(-14 + i * 2.2f, 0, -10);
            Static(scene, "Plinth", at + new Vector3(0, 0.15f, 0), plinth, m.Post);
            // The plinth's top is at 0.3, and a shape 0.9 high centred at 0.95 starts at 0.5, so
            // it floats 0.2 clear while it turns.
            var obj = scene.CreateObject(shapes[i].ToString(), at + new Vector3(0, 0.95f, 0));
            Render(obj, Model.Single(shapes[i], new Vector3(0.9f)), new Material(shapes[i].ToString(), Color.FromHex(colors[i]))).BlobShadow = true;
            obj.AddBehaviour<DemoSpin>();
            var label = obj.CreateChild("Name", new Vector3(0, 0.9f, 0)).AddBehaviour<WorldLabel>();
            label.Text = shapes[i].ToString();
            label.Size = 0.32f;
        }
    }
}
