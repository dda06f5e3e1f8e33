namespace Sugarworks.Economy;

/// <summary>The six upgrades an upgrade point sells.</summary>
public enum UpgradeType
{
    machineSpeed,
    unloadSpeed,
    machineItens,
    holdItens,
    helper,
    characterSpeed,
}
