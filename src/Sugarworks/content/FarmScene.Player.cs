/*
 * Sets up the tutorial markers, the character, the camera rig and the screen interface by creating
 * scene objects, adding behaviours and filling in their fields. The builders pass results on
 * through fields of the class, so their order matters: the player takes the tutorial, the camera
 * rig follows the player, and the interface completes the next farm's point. What they leave
 * behind, such as the money text, the welcome card and the joystick images, is handed to the
 * controller's managers later in WireController. Pieces that wait for an event are built here as
 * well, but switched off.
 */
using System.Numerics;
using Sugarworks.Customers;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Presentation;
using Sugarworks.Tutorial;

namespace Sugarworks.Content;

/// <summary>The tutorial's markers, the character, the camera rig and the screen's interface.</summary>
public sealed partial class FarmScene
{
    // ---- tutorial ----

    void BuildTutorial()
    {
        // The field tutorial stays null until this method has run, and BuildPlayer, WireController
        // and BuildAll read it afterwards.
        var obj = scene.CreateObject("Tutorial");
        var steps = scene.CreateObject("TutorialSteps", obj.Transform);
        var machine0 = FarmLayout.MachinePlace(0);
        var tree0 = FarmLayout.StrawberryTrees[0];
        // The order here becomes the marker order: entry 0 is named Step0, entry 1 Step1, and so
        // on under one parent. Tutorial_ receives just that parent, so inserting or swapping an
        // entry renumbers the markers and must be matched by the steps the tutorial runs through.
        Vector3[] targets =
        {
            machine0 + FarmLayout.MachineBuildingPoint,
            tree0,
            tree0 + FarmLayout.TreeBuildingPoint,
            // Over where the character stands at each tray; the back one high enough to show over the machine.
            machine0 + new Vector3(0f, FarmLayout.MachineHeight - FarmLayout.MarkerHeight + 0.8f, FarmLayout.MachineBackStand),
            machine0 + new Vector3(0f, 0f, FarmLayout.MachineFrontStand),
            // Over where the character stands to stock the sale shelf, on the machines' side.
            FarmLayout.ShelfPlace(0) + new Vector3(0f, 0f, FarmLayout.ShelfTouch.Center.Z),
        };
        for (int s = 0; s < targets.Length; s++)
        {
            // MarkerHeight is added to each target here. The back tray's entry subtracts it
            // beforehand, so that arrow ends up 0.8 above MachineHeight, while the others hang
            // MarkerHeight above their target.
            var marker = scene.CreateObject("Step" + s, targets[s] + new Vector3(0f, FarmLayout.MarkerHeight, 0f), steps.Transform);
            Renderer(marker, FarmModels.MarkerArrow, models.Marker);
            // The tutorial shows the marker of the step that is due; before it runs only the first shows.
            if (s > 0) marker.SetActive(false);
        }
        tutorial = obj.AddBehaviour<Tutorial_>();
        tutorial.steps = steps.Transform;
    }

    // ---- the character and the camera ----

    void BuildPlayer()
    {
        // The root carries the touch volume, the nav body and Player_, while the visible limbs sit
        // under the Model child. The model can therefore be moved or scaled without shifting what
        // the character touches.
        var obj = scene.CreateObject("Player", FarmLayout.PlayerStart);
        var model = BuildFigure(obj, models.PlayerShirt);
        var holder = obj.CreateChild("CollectablesHolder", new Vector3(0f, 1.05f, 0.5f));
        // The arrow has two levels: the outer object is switched on and off, and the pivot below
        // it carries the mesh. Player_ gets the first as an object and the second as a transform.
        var arrow = obj.CreateChild("Arrow", new Vector3(0f, 0.1f, 0f));
        var pivot = arrow.CreateChild("ArrowPivot");
        Renderer(pivot, FarmModels.GuideArrow, models.Marker);
        arrow.SetActive(false);
        var mark = obj.CreateChild("JoystickGroundMark");
        Renderer(mark, FarmModels.GroundMark, models.White);
        mark.SetActive(false);

        // The sphere is the moving side of the touch checks; racks, trays and shelves carry still
        // boxes.
        var body = obj.AddBehaviour<TriggerVolume>().SetSphere(new Vector3(0f, 0.8f, 0f), FarmLayout.CharacterTouchRadius);
        body.IsMoving = true;
        // Customers and helpers step round the character.
        obj.AddBehaviour<NavBody>().Radius = FarmLayout.CharacterBodyRadius;
        player = obj.AddBehaviour<Player_>();
        player.model = model;
        // BuildFigure puts the animation parameters on the Model child itself, so the lookup has
        // to go through the model and not the root.
        player.animator = model.GetBehaviour<AnimationParameters>();
        player.collectablesHolder = holder.Transform;
        player.arrowObject = arrow;
        player.arrowTransform = pivot.Transform;
        player.joystickGroundMark = mark;
        player.tutorial = tutorial;
        player.cooldown = 0.12f;
        player.modelSpeed = 1f;
    }

    /// <summary>
    /// The rig stands where the character stands and the camera hangs below it at a fixed offset
    /// and pitch, so moving the rig alone keeps the viewing angle. Needs player from BuildPlayer
    /// and farmLevel from ChooseLevel.
    /// </summary>
    void BuildCamera()
    {
        var rig = scene.CreateObject("CameraRig", FarmLayout.PlayerStart);
        cameraFollow = rig.AddBehaviour<Follow_>();
        cameraFollow.followObject = player.SceneObject;
        cameraFollow.speed = FarmLayout.CameraFollowSpeed;
        var cam = scene.CreateObject("Camera", rig.Transform);
        cam.Transform.LocalPosition = FarmLayout.CameraOffset;
        cam.Transform.LocalRotation = Rotations.Euler(FarmLayout.CameraPitchDegrees, 0f, 0f);
        var view = cam.AddBehaviour<Camera>();
        view.FieldOfView = FarmLayout.CameraFieldOfView;
        view.Background = farmLevel.Sky;
        // The frame is finished later: WireController sets its buildings and BuildAll its goal,
        // because neither exists yet at this point.
        var frame = cameraFrame = rig.AddBehaviour<CameraFrame_>();
        frame.view = view;
        frame.closeDistance = FarmLayout.CameraCloseDistance;
        frame.defaultZoom = FarmLayout.CameraDefaultZoom;
        frame.farm = FarmLayout.CameraBounds;
        frame.fixedPlaces = FarmLayout.UpgradePlaces;
        // As a child of the camera, the coins' target moves with the view and its position is
        // counted in the camera's own space.
        moneyPoint = scene.CreateObject("MoneyPoint", cam.Transform).Transform;
        moneyPoint.LocalPosition = FarmLayout.MoneyFlightTarget;
        // Coins fly to the counter's coin in the top-left corner, whatever the window's shape.
        var anchor = moneyPoint.SceneObject.AddBehaviour<ScreenAnchor_>();
        anchor.view = view;
        anchor.screenPoint = FarmLayout.MoneyFlightScreenPoint;
        // The depth comes from the same vector as the local position above, so the two agree on
        // how far in front of the camera the point lies.
        anchor.depth = FarmLayout.MoneyFlightTarget.Z;
    }

    // ---- screen interface ----

    void BuildUi()
    {
        var canvas = scene.CreateObject(ScreenCanvasName);

        // The counter sits in the top-left corner, clear of the farm the camera frames round the character.
        var panel = scene.CreateObject("MoneyDisplay", canvas.Transform).AddBehaviour<Image>();
        panel.Sprite = SpriteShape.RoundedRectangle;
        // With anchor and pivot both at (0, 1), the offset runs from the window's top-left corner
        // to the panel's: 14 to the right and 14 down.
        panel.Anchor = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 1f);
        panel.Offset = new Vector2(14f, -14f);
        panel.Size = new Vector2(220f, 66f);
        panel.Color = FarmPalette.UiPanel;
        var coin = scene.CreateObject("CoinIcon", panel.Transform).AddBehaviour<Image>();
        coin.Sprite = GameSprites.Coin;
        // Children are placed from the panel's centre. The coin, 48 wide at -68, covers -92 to
        // -44, and the text box, 140 wide at 24, covers -46 to 94; both stay inside the panel's
        // half width of 110.
        coin.Offset = new Vector2(-68f, 0f);
        coin.Size = new Vector2(48f, 48f);
        coin.Color = FarmPalette.Coin;
        moneyText = scene.CreateObject("MoneyText", panel.Transform).AddBehaviour<Label>();
        moneyText.Offset = new Vector2(24f, 0f);
        moneyText.Size = new Vector2(140f, 58f);
        moneyText.FontSize = 44f;
        moneyText.Color = FarmPalette.UiText;
        var counter = panel.SceneObject.AddBehaviour<MoneyCounter_>();
        counter.panel = panel;
        counter.coin = coin;
        counter.text = moneyText;
        // Five digits fill the label at 44 px; each more needs about 27 px.
        counter.fittingDigits = 5;
        // Five digits of 27 make 135, just inside the label's width of 140. A change to that width
        // or to the font size needs these two numbers changed with it.
        counter.digitWidth = 27f;

        // The text is a child of the panel, so switching the panel hides both.
        noticePanel = scene.CreateObject("Notice", canvas.Transform);
        var backing = noticePanel.AddBehaviour<Image>();
        backing.Sprite = SpriteShape.RoundedRectangle;
        backing.Anchor = new Vector2(0.5f, 0.7f);
        // Narrow enough for a 4:3 window at the interface's smallest scale.
        backing.Size = new Vector2(900f, 60f);
        backing.Color = FarmPalette.UiPanel;
        noticeText = scene.CreateObject("NoticeText", noticePanel.Transform).AddBehaviour<Label>();
        noticeText.Size = new Vector2(870f, 48f);
        noticeText.FontSize = 28f;
        noticeText.Color = FarmPalette.UiText;
        noticePanel.SetActive(false);

        BuildWelcomeCard(canvas);
        // Writes the buttons and the card into nextFarm, so BuildNextFarmPoint must have run
        // before the interface is built.
        BuildLevelUi(canvas);

        // Ring and highlight share the size 190, so the arrow fits the ring when both are drawn at
        // one point.
        joystickBase = JoystickImage(canvas, "JoystickBase", SpriteShape.Ring, 190f, 0.6f);
        joystickHighlight = JoystickImage(canvas, "JoystickHighlight", SpriteShape.Arrow, 190f, 0.8f);
        joystickKnob = JoystickImage(canvas, "JoystickKnob", SpriteShape.Circle, 86f, 0.9f);
    }

    /// <summary>The card over the farm while the time away runs, then with what happened.</summary>
    void BuildWelcomeCard(SceneObject canvas)
    {
        // The bar is 100 narrower than the card, which leaves 50 free on each side when centred.
        const float width = 860f, barWidth = 760f;
        welcomeCard = scene.CreateObject("WelcomeCard", canvas.Transform);
        var backing = welcomeCard.AddBehaviour<Image>();
        backing.Sprite = SpriteShape.RoundedRectangle;
        backing.Anchor = new Vector2(0.5f, 0.74f);
        backing.Size = new Vector2(width, 200f);
        backing.Color = FarmPalette.UiPanel;
        var title = scene.CreateObject("WelcomeTitle", welcomeCard.Transform).AddBehaviour<Label>();
        title.Text = "Welcome back";
        title.Offset = new Vector2(0f, 60f);
        title.Size = new Vector2(width - 40f, 56f);
        title.FontSize = 44f;
        title.Color = FarmPalette.Coin;
        welcomeText = scene.CreateObject("WelcomeText", welcomeCard.Transform).AddBehaviour<Label>();
        welcomeText.Offset = new Vector2(0f, -2f);
        welcomeText.Size = new Vector2(width - 40f, 64f);
        welcomeText.FontSize = 26f;
        welcomeText.Color = FarmPalette.UiText;
        var track = scene.CreateObject("WelcomeBarTrack", welcomeCard.Transform).AddBehaviour<Image>();
        track.Sprite = SpriteShape.RoundedRectangle;
        track.Offset = new Vector2(0f, -66f);
        track.Size = new Vector2(barWidth, 22f);
        track.Color = FarmPalette.White.WithAlpha(0.25f);
        // Hung under the track and not the card, so the offset of half the bar's width, -380,
        // lands on the track's left end.
        welcomeBar = scene.CreateObject("WelcomeBar", track.Transform).AddBehaviour<Image>();
        welcomeBar.Sprite = SpriteShape.RoundedRectangle;
        // Children sit on their parent's centre: the fill starts at the track's left end and grows right.
        welcomeBar.Offset = new Vector2(-barWidth / 2f, 0f);
        welcomeBar.Pivot = new Vector2(0f, 0.5f);
        // Starts empty. The full width is 760, and TimeAway_ receives it as cardBarWidth.
        welcomeBar.Size = new Vector2(0f, 22f);
        welcomeBar.Color = FarmPalette.Coin;
        // The width is a local constant here, so this field carries it to WireController.
        welcomeBarWidth = barWidth;
        welcomeCard.SetActive(false);
    }

    /// <summary>
    /// Builds one part of the stick and returns its image switched off, ready for VirtualJoystick_
    /// to be given in WireController.
    /// </summary>
    Image JoystickImage(SceneObject canvas, string name, SpriteShape sprite, float size, float alpha)
    {
        var obj = scene.CreateObject(name, canvas.Transform);
        var image = obj.AddBehaviour<Image>();
        image.Sprite = sprite;
        // Zero is the window's bottom-left corner, so an offset set later counts from there.
        image.Anchor = Vector2.Zero;
        image.Size = new Vector2(size, size);
        image.Color = FarmPalette.White.WithAlpha(alpha);
        // The stick is drawn where the pointer went down, sized from the screen width.
        image.FixedPixels = true;
        obj.SetActive(false);
        return image;
    }
}
