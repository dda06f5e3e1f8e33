namespace Sugarworks.Customers;

/// <summary>States of a customer's visit.</summary>
public enum AiStates
{
    Idle,
    Find,
    Buy,
    Move,
    Leave,
}
