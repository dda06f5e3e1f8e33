using System.Numerics;
using System.Text.Json;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Customers;

/// <summary>
/// Brings customers in at the level's spawn points, faster as more sale shelves open: one
/// decision per cycle of a frame plus an interval, at most two customers per unlocked shelf.
/// </summary>
public sealed class ClientSpawner_ : Behaviour, IReportContributor
{
    /// <summary>Seconds after the start before the first spawn decision.</summary>
    public const float StartDelaySeconds = 12f;
    /// <summary>Arrival rate while no shelf is open, customers per minute: only how often the spawner looks again.</summary>
    public const int RateWithoutShelves = 30;
    public const int ClientsPerShelf = 2;

    /// <summary>The customer template; it carries a <see cref="ClientAi_"/>.</summary>
    public SceneObject? clientPrefab;
    /// <summary>Current arrival rate, customers per minute; recomputed before every decision.</summary>
    public float clientesPerMinute = 10f;
    /// <summary>Base rate with one or more shelves, customers per minute.</summary>
    public int minClientsPerminute;
    /// <summary>Rate added per unlocked sale shelf, customers per minute.</summary>
    public int additionalClientesPerShelf;
    public int maxClients;
    /// <summary>The customers present, in order of arrival; each removes itself when it has walked out.</summary>
    public List<ClientAi_> clientList = new();

    /// <summary>Figures of the shop since the start, for the run report.</summary>
    public int Arrivals { get; private set; }
    public int ProductsSold { get; internal set; }
    public int CoinsPaid { get; internal set; }
    public int LeftHappy { get; internal set; }
    public int LeftSad { get; internal set; }

    protected override void OnStart()
    {
        // Room for as many customers as all the shelves draw, so the list never grows in play.
        if (Game_.instance?.buildingsManager is { } buildings) clientList.EnsureCapacity(ClientsPerShelf * buildings.shelves.Length);
        StartRoutine(FirstSpawn());
    }

    IEnumerator<Wait> FirstSpawn()
    {
        yield return Wait.Seconds(StartDelaySeconds);
        StartRoutine(SpawnClient());
    }

    // The cycle starts its successor at its end, all game long: two routines, taken in turn.
    readonly RoutinePool<SpawnSteps, ClientSpawner_> cycles = new(madeAhead: 2);

    /// <summary>One cycle: a frame, a spawn decision, the interval; then the next cycle.</summary>
    public IEnumerator<Wait> SpawnClient() => cycles.Take(this);

    sealed class SpawnSteps : RoutineSteps<ClientSpawner_>
    {
        const int Decide = 1, Next = 2;

        protected override bool Run(int stage)
        {
            var spawner = Owner;
            switch (stage)
            {
                case 0:
                    return WaitThen(Wait.NextFrame, Decide);
                case Decide:
                {
                    spawner.CalculateClientesPerMinute();
                    int shelves = Game_.instance.upgrades.shelfsUnlocked;
                    spawner.maxClients = ClientsPerShelf * shelves;
                    if (shelves >= 1 && spawner.clientList.Count < spawner.maxClients) spawner.Spawn();
                    return WaitThen(Wait.Seconds(60f / spawner.clientesPerMinute + spawner.Scene.Random.Range(0, 2)), Next);
                }
                default: // Next
                    spawner.StartRoutine(spawner.SpawnClient());
                    return false;
            }
        }
    }

    public void CalculateClientesPerMinute()
    {
        int shelves = Game_.instance.upgrades.shelfsUnlocked;
        clientesPerMinute = shelves == 0 ? RateWithoutShelves : (float)(minClientsPerminute + shelves * additionalClientesPerShelf);
    }

    void Spawn()
    {
        var points = Game_.instance.currentLevel.clientSpawnPoints;
        var point = points[Scene.Random.Range(0, points.Length)];
        // Customers come and go all game long, so they are pooled rather than built anew.
        var client = Scene.Pool.Spawn(clientPrefab!, point.Position, Quaternion.Identity);
        clientList.Add(client.GetBehaviour<ClientAi_>()!);
        Arrivals++;
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("customers");
        writer.WriteNumber("present", clientList.Count);
        writer.WriteNumber("arrived", Arrivals);
        writer.WriteNumber("productsSold", ProductsSold);
        writer.WriteNumber("coinsPaid", CoinsPaid);
        writer.WriteNumber("leftHappy", LeftHappy);
        writer.WriteNumber("leftSad", LeftSad);
        writer.WriteEndObject();
    }
}
