using System.Numerics;
using Sugarworks.Economy;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The farm's purchase points: the building point template the buildings manager copies in
/// front of each next locked building, and the six upgrade points at their places. Both lie on
/// the ground as a flat panel with a ring that fills while the character stands on it.
/// </summary>
public static class EconomyWiring
{
    /// <summary>Seconds of standing on a building point before it buys.</summary>
    public const float BuildingPurchaseSeconds = 1.2f;
    /// <summary>Seconds of standing on an upgrade point before it buys a level.</summary>
    public const float UpgradePurchaseSeconds = 1f;

    /// <summary>Point-local touch volume, a little wider than the panel: its mat shows as a rim round it.</summary>
    static readonly Bounds BuildingPointTouch = Bounds.FromCenterSize(new Vector3(0f, 0.5f, 0f), new Vector3(3.2f, 1f, 3.2f));
    const float PixelsPerUnit = 100f;
    /// <summary>Side of the building point's panel, in canvas pixels (2.8 units).</summary>
    const float BuildingPanel = 280f;
    const float BuildingRing = 250f;
    /// <summary>Side of an upgrade point's panel; the pad under it is 2.6 units wide.</summary>
    const float UpgradePanel = 250f;
    /// <summary>Width of an upgrade name's box, in canvas pixels: wider than the panel, leaving a gap within the 3.5-unit spacing of neighbouring points.</summary>
    const float UpgradeNameWidth = 300f;
    /// <summary>Panels float this high over the ground so they never flicker with it.</summary>
    const float PanelLift = 0.06f;
    /// <summary>The ad offer stands behind the upgrade pad at this height, facing the camera.</summary>
    static readonly Vector3 AdOfferPlace = new(0f, 1.7f, 0.9f);
    /// <summary>The ad button's size in canvas pixels: two lines, the offer and its cost.</summary>
    static readonly Vector2 AdOfferSize = new(260f, 100f);
    /// <summary>The raised price tag floats over the character's head (and its carried stack) while it stands on a point.</summary>
    static readonly Vector3 RaisedTagPlace = new(0f, 3.1f, 0.6f);
    /// <summary>On an upgrade point the tag stands higher, clear of the ad offer.</summary>
    static readonly Vector3 UpgradeRaisedTagPlace = new(0f, 3.8f, 0.6f);
    static readonly Vector2 RaisedTagSize = new(300f, 150f);

    static readonly Color Panel = new(0.12f, 0.08f, 0.18f, 0.62f);
    static readonly Color Frame = new(1f, 1f, 1f, 0.92f);
    static readonly Color RingBack = new(1f, 1f, 1f, 0.22f);
    static readonly Color RingFill = Color.FromHex("#7CF29A");
    static readonly Color UpgradeFill = new(1f, 1f, 1f, 0.35f);
    static readonly Color AdGreen = Color.FromHex("#2FBF71");

    /// <summary>The template of a building purchase point (not part of the scene; copied by the buildings manager).</summary>
    public static BuildingPoint_ BuildingPointTemplate()
    {
        var root = new SceneObject("BuildingPoint") { Tag = "BuildingPoint" };
        root.AddBehaviour<TriggerVolume>().SetBox(BuildingPointTouch.Center, BuildingPointTouch.Size);
        var sound = root.AddBehaviour<AudioSource>();
        sound.Clip = ClipLibrary.Get(ClipLibrary.Purchase);
        sound.SpatialBlend = 1f;

        var canvas = GroundCanvas(root, "Canvas", BuildingPanel);
        Element<Image>(canvas, "Frame", Vector2.Zero, new Vector2(BuildingPanel - 4f), Frame).Sprite = SpriteShape.RoundedRectangle;
        Element<Image>(canvas, "Panel", Vector2.Zero, new Vector2(BuildingPanel - 24f), Panel).Sprite = SpriteShape.RoundedRectangle;
        Element<Image>(canvas, "Ring", Vector2.Zero, new Vector2(BuildingRing), RingBack).Sprite = SpriteShape.Ring;
        var fill = Element<Image>(canvas, "Fill", Vector2.Zero, new Vector2(BuildingRing), RingFill);
        fill.Sprite = SpriteShape.Ring;
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0f;

        Element<Image>(canvas, "Coin", new Vector2(0f, 46f), new Vector2(48f, 48f), Color.White).Sprite = GameSprites.Coin;
        var price = Element<Label>(canvas, "Price", new Vector2(0f, -20f), new Vector2(180f, 76f), Color.White);
        price.FontSize = 70f;

        var point = root.AddBehaviour<BuildingPoint_>();
        point.timeToBuy = BuildingPurchaseSeconds;
        point.fillImage = fill;
        point.priceText = price;
        point.canvas = canvas.Transform.Parent!.SceneObject;
        RaisedTag(root, point, RaisedTagPlace);
        return point;
    }

    /// <summary>Makes the upgrade place <paramref name="place"/> (tagged, with its touch volume) a live point selling <paramref name="type"/>.</summary>
    public static UpgradePoint_ UpgradePoint(SceneObject place, UpgradeType type)
    {
        // The place brings its tag and touch volume; this adds the display and the behaviour.

        var canvas = GroundCanvas(place, "Canvas", UpgradePanel);
        Element<Image>(canvas, "Panel", Vector2.Zero, new Vector2(UpgradePanel - 12f), Panel).Sprite = SpriteShape.RoundedRectangle;
        var fill = Element<Image>(canvas, "Fill", Vector2.Zero, new Vector2(UpgradePanel - 12f), UpgradeFill);
        fill.Sprite = SpriteShape.RoundedRectangle;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Two lines tall, and wider than the panel: seen from afar the name grows into the gap
        // between neighbouring points (never past this box) and upwards over the panel's top edge.
        var name = Element<Label>(canvas, "Name", new Vector2(0f, 113f), new Vector2(UpgradeNameWidth, 104f), Color.White);
        name.FontSize = 46f;
        var level = Element<Label>(canvas, "Level", new Vector2(0f, 22f), new Vector2(UpgradePanel - 20f, 68f), FarmPalette.Marker);
        level.FontSize = 66f;
        // The price takes the panel's width below the level, so seen from afar it still reads.
        var coin = Element<Image>(canvas, "Coin", new Vector2(-98f, -60f), new Vector2(44f, 44f), Color.White);
        coin.Sprite = GameSprites.Coin;
        var price = Element<Label>(canvas, "Price", new Vector2(24f, -60f), new Vector2(196f, 86f), Color.White);
        price.FontSize = 80f;
        price.Alignment = TextAlignment.Left;

        var point = place.AddBehaviour<UpgradePoint_>();
        point.type = type;
        point.timeToBuy = UpgradePurchaseSeconds;
        point.fillImage = fill;
        point.moneyImage = coin;
        point.priceText = price;
        point.levelText = level;
        point.upgradeNameText = name;
        point.adImages = AdOffer(place, point);
        point.levelUpSfx = ClipLibrary.Get(ClipLibrary.LevelUp);
        RaisedTag(place, point, UpgradeRaisedTagPlace);
        var raisedLevel = Element<Label>(point.raisedTag!, "Level", new Vector2(0f, 112f), new Vector2(RaisedTagSize.X, 56f), FarmPalette.Marker);
        raisedLevel.FontSize = 48f;
        point.raisedLevelText = raisedLevel;
        point.raisedTag!.GetBehaviour<WorldCanvas>()!.Size = RaisedTagSize + new Vector2(0f, 2f * 112f - 40f);
        return point;
    }

    /// <summary>
    /// The price again, raised over the character's head and turned to the camera, so standing on
    /// a point never hides what it costs; under it the coins missing, in the warning colour.
    /// </summary>
    static void RaisedTag(SceneObject point, PurchasePoint_ purchase, Vector3 place)
    {
        var holder = point.CreateChild("PriceTag", place);
        var canvas = holder.AddBehaviour<WorldCanvas>();
        canvas.Size = RaisedTagSize;
        canvas.PixelsPerUnit = PixelsPerUnit;
        canvas.FaceCamera = true;
        var back = holder.CreateChild("Back").AddBehaviour<Image>();
        back.Sprite = SpriteShape.RoundedRectangle;
        back.Size = new Vector2(RaisedTagSize.X - 80f, 76f);
        back.Offset = new Vector2(0f, 30f);
        back.Color = Panel;
        Element<Image>(back.SceneObject, "Coin", new Vector2(-62f, 0f), new Vector2(46f, 46f), Color.White).Sprite = GameSprites.Coin;
        var price = Element<Label>(back.SceneObject, "Price", new Vector2(22f, 0f), new Vector2(140f, 70f), Color.White);
        price.FontSize = 60f;
        var need = Element<Label>(holder, "Need", new Vector2(0f, -42f), new Vector2(RaisedTagSize.X, 52f), PurchasePoint_.WarningColor);
        need.FontSize = 46f;
        need.SceneObject.SetActive(false);
        holder.SetActive(false);

        purchase.raisedTag = holder;
        purchase.raisedPriceText = price;
        purchase.needText = need;
        purchase.refuseSfx = ClipLibrary.Get(ClipLibrary.Refuse);
    }

    /// <summary>
    /// The rewarded-video offer: a green button over the pad, turned towards the camera, saying in plain
    /// words what it gives (a free level) and what it costs (a short break, its length shown).
    /// </summary>
    static Image AdOffer(SceneObject place, UpgradePoint_ point)
    {
        var holder = place.CreateChild("AdOffer", AdOfferPlace);
        var canvas = holder.AddBehaviour<WorldCanvas>();
        canvas.Size = AdOfferSize + new Vector2(20f, 20f);
        canvas.PixelsPerUnit = PixelsPerUnit;
        canvas.FaceCamera = true;

        var buttonObject = holder.CreateChild("AdButton");
        var image = buttonObject.AddBehaviour<Image>();
        image.Sprite = SpriteShape.RoundedRectangle;
        image.Size = AdOfferSize;
        image.Color = AdGreen;
        var button = buttonObject.AddBehaviour<Button>();
        button.Size = image.Size;
        button.AddListener(point.RewardedAd);

        var offer = Element<Label>(buttonObject, "Offer", new Vector2(0f, 18f), new Vector2(AdOfferSize.X - 16f, 50f), Color.White);
        offer.Text = AdTuning.OfferText;
        offer.FontSize = 40f;
        var cost = Element<Label>(buttonObject, "Cost", new Vector2(0f, -26f), new Vector2(AdOfferSize.X - 16f, 34f), Color.White);
        cost.Text = AdTuning.OfferCost;
        cost.FontSize = 26f;
        cost.Outline = false;
        return image;
    }

    /// <summary>A square canvas lying on the ground, its text reading upright from the camera.</summary>
    static Image GroundCanvas(SceneObject parent, string name, float side)
    {
        var obj = parent.CreateChild(name, new Vector3(0f, PanelLift, 0f));
        // Turned so the canvas faces up and its top points away from the camera.
        obj.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var canvas = obj.AddBehaviour<WorldCanvas>();
        canvas.Size = new Vector2(side, side);
        canvas.PixelsPerUnit = PixelsPerUnit;
        // A full-size, invisible root element so the rest lay out from the canvas centre.
        var root = obj.CreateChild("Root").AddBehaviour<Image>();
        root.Size = canvas.Size;
        root.Color = Color.Clear;
        return root;
    }

    static T Element<T>(UiElement parent, string name, Vector2 offset, Vector2 size, Color color) where T : UiElement, new() =>
        Element<T>(parent.SceneObject, name, offset, size, color);

    static T Element<T>(SceneObject parent, string name, Vector2 offset, Vector2 size, Color color) where T : UiElement, new()
    {
        var e = parent.CreateChild(name).AddBehaviour<T>();
        e.Offset = offset;
        e.Size = size;
        e.Color = color;
        return e;
    }
}
