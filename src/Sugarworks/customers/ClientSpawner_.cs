using Sugarworks.Platform;

namespace Sugarworks.Customers;

// Fields only: spawning comes with the customers work.
/// <summary>Brings customers in at the level's spawn points, faster as more sale shelves open.</summary>
public sealed class ClientSpawner_ : Behaviour
{
    public SceneObject? clientPrefab;
    /// <summary>Current arrival rate, customers per minute.</summary>
    public float clientesPerMinute = 10f;
    public int minClientsPerminute;
    public int additionalClientesPerShelf;
    public int maxClients;
    public List<ClientAi_> clientList = new();
}
