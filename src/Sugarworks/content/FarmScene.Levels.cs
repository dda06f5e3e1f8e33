using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Content;

// Which farm of the list this is, its season look, and the point by the shop gate that opens the next one.
public sealed partial class FarmScene
{
    /// <summary>Where the next farm's point stands: by the shop gate's right post, clear of the shelves' touch.</summary>
    public static readonly Vector3 NextFarmPlace = new(6.2f, 0f, -12.6f);
    static readonly Bounds NextFarmTouch = Bounds.FromCenterSize(new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 2.4f));
    static readonly Color NextFarmGold = Color.FromHex("#FFC83D");

    FarmLevel farmLevel = null!;
    int farmNumber;
    Label farmTitle = null!;
    NextFarmPoint_ nextFarm = null!;

    /// <summary>The farm the stored count of finished farms picks; its look goes onto the shared materials before anything is built.</summary>
    void ChooseLevel()
    {
        var settings = scene.Services.Settings;
        farmLevel = FarmLevels.Templates[FarmLevels.IndexFor(settings)];
        farmNumber = Math.Max(0, settings.GetInt(Levels_.CurrentLevelKey, 0)) + 1;
        models.Grass.Color = farmLevel.Grass;
        models.GrassDark.Color = farmLevel.GrassDark;
        models.Fence.Color = farmLevel.Fence;
        models.FenceCap.Color = farmLevel.FenceCap;
    }

    /// <summary>The flavour the truck at place <paramref name="place"/> brings: the three in play take this farm's, the others keep their own.</summary>
    IngredientType TruckFlavour(int place)
    {
        int dock = Array.IndexOf(TruckPlacesInPlay, place);
        return dock >= 0 ? farmLevel.TruckFlavours[dock] : (IngredientType)place;
    }

    /// <summary>The truck places the farm layout keeps, in dock order.</summary>
    static readonly int[] TruckPlacesInPlay = { 2, 3, 5 };

    /// <summary>The flavour a grove bears: its kind's slot of this farm's tree flavours.</summary>
    IngredientType TreeFlavour(IngredientType kind) => farmLevel.TreeFlavours[kind switch
    {
        IngredientType.Strawberry => 0,
        IngredientType.Orange => 1,
        _ => 2,
    }];

    void BuildNextFarmPoint()
    {
        var obj = scene.CreateObject("NextFarmPoint", NextFarmPlace);
        var volume = obj.AddBehaviour<TriggerVolume>().SetBox(NextFarmTouch.Center, NextFarmTouch.Size);
        // Off until the farm is finished; the point turns it on.
        volume.Enabled = false;
        var look = obj.CreateChild("Look");
        var pad = look.CreateChild("Pad", new Vector3(0f, FarmLayout.TouchMatLift, 0f));
        pad.Transform.LocalScale = new Vector3(NextFarmTouch.Size.X, 1f, NextFarmTouch.Size.Z);
        Renderer(pad, FarmModels.Pad, new Material("NextFarmPad", NextFarmGold));
        var arrow = look.CreateChild("Arrow", new Vector3(0f, FarmLayout.MarkerHeight, 0f));
        Renderer(arrow, FarmModels.MarkerArrow, models.Marker);
        var sign = look.CreateChild("Sign", new Vector3(0f, 1.6f, 0f)).AddBehaviour<WorldLabel>();
        sign.Text = $"Farm {farmNumber + 1}: {NextFarmName()}";
        sign.Size = 0.45f;
        sign.Color = FarmPalette.White;

        nextFarm = obj.AddBehaviour<NextFarmPoint_>();
        nextFarm.farmName = farmLevel.Name;
        nextFarm.farmNumber = farmNumber;
        nextFarm.look = look;
        nextFarm.volume = volume;
        nextFarm.autopilotTakes = options.Autopilot && options.NextFarms;
    }

    /// <summary>The name of the farm that comes after this one, by the same repeat rule.</summary>
    string NextFarmName() => FarmLevels.Templates[FarmLevels.IndexFor(farmNumber)].Name;

    /// <summary>The farm's name and number under the money, and the question the next farm's point asks.</summary>
    void BuildLevelUi(SceneObject canvas)
    {
        farmTitle = scene.CreateObject("FarmTitle", canvas.Transform).AddBehaviour<Label>();
        // The top-right corner: the money holds the left, the goal line the band below.
        farmTitle.Anchor = new Vector2(1f, 1f);
        farmTitle.Pivot = new Vector2(1f, 1f);
        farmTitle.Offset = new Vector2(-18f, -22f);
        farmTitle.Size = new Vector2(360f, 40f);
        farmTitle.FontSize = 28f;
        farmTitle.Alignment = TextAlignment.Right;
        farmTitle.Color = FarmPalette.UiText;
        farmTitle.Text = $"Farm {farmNumber} · {farmLevel.Name}";

        var card = scene.CreateObject("NextFarmCard", canvas.Transform);
        var backing = card.AddBehaviour<Image>();
        backing.Sprite = SpriteShape.RoundedRectangle;
        backing.Anchor = new Vector2(0.5f, 0.62f);
        backing.Size = new Vector2(820f, 230f);
        backing.Color = FarmPalette.UiPanel;
        var question = scene.CreateObject("NextFarmQuestion", card.Transform).AddBehaviour<Label>();
        question.Offset = new Vector2(0f, 62f);
        question.Size = new Vector2(780f, 50f);
        question.FontSize = 34f;
        question.Color = FarmPalette.Coin;
        question.Text = $"Move on to {NextFarmName()}?";
        var detail = scene.CreateObject("NextFarmDetail", card.Transform).AddBehaviour<Label>();
        detail.Offset = new Vector2(0f, 14f);
        detail.Size = new Vector2(780f, 40f);
        detail.FontSize = 22f;
        detail.Color = FarmPalette.UiText;
        detail.Text = $"This farm is finished. The next one starts over with {Game_.StartMoney} coins, richer flavours and higher prices.";
        nextFarm.confirmButton = CardButton(card, "NextFarmYes", "Start the next farm", new Vector2(-190f, -60f), Color.FromHex("#3BB273"));
        nextFarm.stayButton = CardButton(card, "NextFarmNo", "Stay here", new Vector2(190f, -60f), Color.FromHex("#6E6A75"));
        nextFarm.confirmCard = card;
        card.SetActive(false);
    }

    Button CardButton(SceneObject card, string name, string words, Vector2 offset, Color colour)
    {
        var obj = scene.CreateObject(name, card.Transform);
        var image = obj.AddBehaviour<Image>();
        image.Sprite = SpriteShape.RoundedRectangle;
        image.Offset = offset;
        image.Size = new Vector2(330f, 70f);
        image.Color = colour;
        var button = obj.AddBehaviour<Button>();
        button.Offset = offset;
        button.Size = image.Size;
        var text = scene.CreateObject(name + "Text", obj.Transform).AddBehaviour<Label>();
        text.Size = new Vector2(310f, 56f);
        text.FontSize = 28f;
        text.Color = FarmPalette.White;
        text.Text = words;
        return button;
    }
}
