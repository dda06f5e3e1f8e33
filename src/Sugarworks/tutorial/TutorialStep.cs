namespace Sugarworks.Tutorial;

/// <summary>The six guided first steps, in the order the player meets them; the value is the step's number and its marker's index.</summary>
public enum TutorialStep
{
    /// <summary>The first machine bought.</summary>
    BuyFirstMachine = 0,
    /// <summary>The first truck bought, or fruit harvested while no truck is.</summary>
    FirstIngredientSource = 1,
    /// <summary>A strawberry box taken into the stack.</summary>
    TakeStrawberry = 2,
    /// <summary>A strawberry box dropped into a machine.</summary>
    DropStrawberry = 3,
    /// <summary>A lollipop taken into the stack.</summary>
    TakeLollipop = 4,
    /// <summary>A lollipop stocked on a sale shelf; the last step.</summary>
    StockLollipop = 5,
}
