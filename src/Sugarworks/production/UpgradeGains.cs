using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Production;

/// <summary>
/// What the unload-speed and machine-capacity upgrades add to the production buildings: each
/// upgrade's value above its level-0 value, so the scene's own rates and limits hold at level 0
/// and every level bought makes trucks unload faster or machine output trays hold more.
/// </summary>
public static class UpgradeGains
{
    /// <summary>Extra boxes per minute a truck unloads.</summary>
    public static int UnloadSpeed
    {
        get
        {
            var game = Game_.instance;
            if (game?.upgrades == null || game.priceManager?.unloadSpeed == null) return 0;
            return Gain(game.upgrades.unloadSpeedValue, game.priceManager.unloadSpeed);
        }
    }

    /// <summary>Extra products a machine's output tray holds.</summary>
    public static int MachineItens
    {
        get
        {
            var game = Game_.instance;
            if (game?.upgrades == null || game.priceManager?.machineItens == null) return 0;
            return Gain(game.upgrades.machineItensValue, game.priceManager.machineItens);
        }
    }

    // Integer values are the curve truncated toward zero, as the record's own properties are.
    static int Gain(int value, ValueCurve curve) => Math.Max(0, value - (int)curve.Evaluate(0f));
}
