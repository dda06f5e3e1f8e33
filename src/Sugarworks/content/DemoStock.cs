using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Content;

/// <summary>
/// Window demos only (<c>--demo</c>): once the farm has loaded, and again every little while,
/// lays a few finished products of every flavour onto each shown machine's output tray, so the
/// helpers have something to carry without anyone playing. Never part of the normal game.
/// </summary>
public sealed class DemoStock : Behaviour
{
    /// <summary>Frames to wait so the saved buildings are shown first.</summary>
    const int FramesAfterLoad = 2;
    const int ProductsPerFill = 5;
    const float SecondsBetweenFills = 12f;

    protected override void OnStart() => StartRoutine(Fill());

    static IEnumerator<Wait> Fill()
    {
        for (int i = 0; i < FramesAfterLoad; i++) yield return Wait.NextFrame;
        int flavour = 0;
        while (true)
        {
            foreach (var entry in Game_.instance.buildingsManager.machines)
            {
                if (!entry.SceneObject.ActiveSelf) continue;
                var machine = entry.GetBehaviour<Machine_>();
                if (machine?.product == null) continue;
                var tray = machine.outShelf;
                for (int k = 0; k < ProductsPerFill && tray.SpawnCollectable(machine.product, null); k++)
                {
                    var made = tray.shelfTransform.GetChild(tray.shelfTransform.ChildCount - 1).SceneObject.GetBehaviour<Product_>()!;
                    made.flavor = (IngredientType)(flavour++ % (int)(IngredientType.Gold + 1));
                    made.setFlavorMaterial();
                }
            }
            yield return Wait.Seconds(SecondsBetweenFills);
        }
    }
}
