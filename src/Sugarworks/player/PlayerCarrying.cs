using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Tutorial;

namespace Sugarworks.Player;

/// <summary>
/// The character's hands: standing still in a shelf's volume it moves one good per cooldown
/// between the shelf and the stack it carries, stocks sale shelves, throws goods away at the
/// recycling spot, and marks the tutorial's strawberry and lollipop steps. It works on the
/// character's own fields (the stack lists, the holder, the count and the cooldown), so what the
/// rest of the game reads stays on <see cref="Player_"/>.
/// </summary>
public sealed class PlayerCarrying
{
    /// <summary>Vertical spacing of the carried stack, in holder units.</summary>
    public const float StackSpacing = 0.45f;
    public const string RecycleTag = "Recycle";
    public const string CarryingParameter = "carrying";
    const float PickupEndPitch = 2f;
    const float PutDownEndPitch = 1f;
    const float PitchStep = 0.1f;

    readonly Player_ player;

    public PlayerCarrying(Player_ player) => this.player = player;

    Transform? Holder => player.collectablesHolder;

    /// <summary>One transfer at most per cooldown, only while the character stands still.</summary>
    public void Stay(SceneObject other)
    {
        if (player.currentCooldown > 0f) return;
        var stick = player.virtualJoystick;
        if (stick != null && stick.input3 != Vector3.Zero) return;
        int held = player.ingredients.Count + player.products.Count;
        StayAt(other);
        if (player.ingredients.Count + player.products.Count != held) player.NoteWork(other);
    }

    void StayAt(SceneObject other)
    {
        var shelf = other.GetBehaviour<Shelf_>();
        if (shelf != null)
        {
            switch (shelf.shelfType)
            {
                case ShelfType.toTake:
                {
                    int inPile = shelf.shelfTransform.ChildCount;
                    if (inPile == 0) break;
                    // The hands are about to empty the pile: a natural pause for an ad.
                    if (inPile == 1) Game_.instance.ShowInterstitialAd(0f);
                    var good = shelf.GetLastCollectable();
                    if (good != null) GetCollectable(good);
                    player.currentCooldown = player.cooldown;
                    break;
                }
                case ShelfType.toPutIngredient:
                case ShelfType.machine:
                    PutIngredient(shelf);
                    player.collectableQuantity = CarriedCount();
                    player.currentCooldown = player.cooldown;
                    break;
                case ShelfType.shelfProduct:
                    PutProduct(shelf);
                    player.collectableQuantity = CarriedCount();
                    player.currentCooldown = player.cooldown;
                    break;
            }
        }

        if (other.CompareTag(RecycleTag))
        {
            if (player.collectableQuantity <= 0)
            {
                EndCarryingPose();
                return;
            }
            var bottom = BottomOfStack();
            if (bottom != null) RecycleCollectable(bottom);
            Game_.instance.audioManager.AudioPitchDecreaseCollectSfx(PutDownEndPitch, PitchStep);
            player.collectableQuantity--;
            player.currentCooldown = player.cooldown;
        }
    }

    /// <summary>Takes one good onto the top of the stack, unless the stack is full.</summary>
    public void GetCollectable(Collectable_ collectable)
    {
        var game = Game_.instance;
        SetCarrying(true);
        if (player.collectableQuantity > game.upgrades.holdItensValue)
        {
            game.ShowInterstitialAd(0f);
            return;
        }

        if (collectable is Ingredient_ ingredient)
        {
            player.ingredients.Add(ingredient);
            if (ingredient.type == IngredientType.Strawberry) CompleteStep(TutorialStep.TakeStrawberry);
        }
        else if (collectable is Product_ product)
        {
            player.products.Add(product);
            if (product.type == ProductType.Lollipop) CompleteStep(TutorialStep.TakeLollipop);
        }

        game.audioManager.AudioPitchIncrementCollectSfx(PickupEndPitch, PitchStep);
        game.audioManager.currentAudioClips = 0;

        // A good still flying onto its pile is caught in flight.
        player.Scene.Tweens.CancelAll(collectable.SceneObject);
        var t = collectable.Transform;
        t.SetParent(Holder, keepWorldPose: false);
        t.LocalPosition = new Vector3(0f, StackSpacing * player.collectableQuantity, 0f);
        t.LocalRotation = Quaternion.Identity;
        player.collectableQuantity = CarriedCount();
    }

    /// <summary>Offers the most recently taken ingredient to a machine's input tray.</summary>
    public void PutIngredient(Shelf_ shelf)
    {
        var ingredients = player.ingredients;
        if (ingredients.Count == 0)
        {
            // Also when products are still carried: the pose ends until the next take.
            EndCarryingPose();
        }
        else
        {
            var ingredient = ingredients[^1];
            if (shelf.PutIngredient(ingredient))
            {
                if (ingredient.type == IngredientType.Strawberry) CompleteStep(TutorialStep.DropStrawberry);
                ingredients.RemoveAt(ingredients.Count - 1);
                Game_.instance.audioManager.AudioPitchDecreaseCollectSfx(PutDownEndPitch, PitchStep);
            }
        }
        ReorganizeCollectables();
    }

    /// <summary>Stocks the earliest carried product that the sale shelf sells and still has room for.</summary>
    public void PutProduct(Shelf_ shelf)
    {
        var products = player.products;
        if (products.Count == 0)
        {
            EndCarryingPose();
            return;
        }

        var sold = shelf.shelfProductPrefab?.GetBehaviour<Product_>();
        if (sold == null) return;
        Product_? fitting = null;
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            int flavor = (int)p.flavor;
            if (p.type != sold.type || flavor >= shelf.productTransforms.Length || flavor >= shelf.productQuantities.Length) continue;
            if (shelf.productQuantities[flavor] < shelf.productTransforms[flavor].ChildCount)
            {
                fitting = p;
                break;
            }
        }
        if (fitting == null) return;
        if (!shelf.PutProduct(fitting)) return;

        if (fitting.type == ProductType.Lollipop) CompleteStep(TutorialStep.StockLollipop);
        products.Remove(fitting);
        Game_.instance.audioManager.AudioPitchDecreaseCollectSfx(PutDownEndPitch, PitchStep);
        ReorganizeCollectables();
    }

    /// <summary>Throws one carried good away.</summary>
    public void RecycleCollectable(Collectable_ collectable)
    {
        if (collectable is Ingredient_ ingredient) player.ingredients.Remove(ingredient);
        else if (collectable is Product_ product) player.products.Remove(product);
        player.Scene.Destroy(collectable.SceneObject);
        ReorganizeCollectables();
    }

    /// <summary>Re-stacks the carried goods without gaps, bottom first.</summary>
    public void ReorganizeCollectables()
    {
        var holder = Holder;
        if (holder == null) return;
        // A good given away this frame is still a child until the frame ends; it takes no place.
        int place = 0;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.SceneObject.IsDestroyPending) continue;
            child.LocalPosition = new Vector3(0f, StackSpacing * place, 0f);
            place++;
        }
    }

    /// <summary>Goods in the stack, leaving out one given away this frame.</summary>
    public int CarriedCount()
    {
        var holder = Holder;
        if (holder == null) return 0;
        int n = 0;
        for (int i = 0; i < holder.ChildCount; i++)
            if (!holder.GetChild(i).SceneObject.IsDestroyPending) n++;
        return n;
    }

    Collectable_? BottomOfStack()
    {
        var holder = Holder;
        if (holder == null) return null;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i).SceneObject;
            if (!child.IsDestroyPending) return child.GetBehaviour<Collectable_>();
        }
        return null;
    }

    /// <summary>Tutorial steps move only while the tutorial runs.</summary>
    static void CompleteStep(TutorialStep step)
    {
        var tutorial = Game_.instance.tutorial;
        if (tutorial != null && !tutorial.tutorialComplete) tutorial.CompleteStep(step);
    }

    /// <summary>The hands fall empty: an ad may fit here if the pose was on.</summary>
    void EndCarryingPose()
    {
        if (IsCarrying) Game_.instance.ShowInterstitialAd(0f);
        SetCarrying(false);
    }

    bool IsCarrying => player.animator != null && player.animator.GetBool(CarryingParameter);

    void SetCarrying(bool value) => player.animator?.SetBool(CarryingParameter, value);
}
