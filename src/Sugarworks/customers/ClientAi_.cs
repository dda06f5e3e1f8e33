using Sugarworks.Platform;

namespace Sugarworks.Customers;

// Empty for now: customer behaviour comes with the customers work.
/// <summary>A customer that walks to a sale shelf, buys and leaves.</summary>
public sealed class ClientAi_ : Behaviour
{
}
