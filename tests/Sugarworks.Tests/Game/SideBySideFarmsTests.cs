using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>
/// Two farms played by the autopilot at once, each on a thread of its own in this one process:
/// each keeps its own money, progress and saves, exactly as it plays alone.
/// </summary>
public class SideBySideFarmsTests
{
    const float Step = 1f / 60f;
    const int Seconds = 150;

    /// <summary>What a farm left behind: its money, the record it saved and its stock.</summary>
    sealed record Outcome(int Money, string Record, string Stock);

    /// <summary>A farm starting with <paramref name="money"/>, played for <see cref="Seconds"/>; <paramref name="eachSecond"/> runs between seconds.</summary>
    static Outcome Play(int money, int seed, Action? eachSecond = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(money, new Upgrades_())));
        var scene = new Scene(SceneServices.Recording(settings), seed);
        GameWorld.Build(scene, new GameWorldOptions { Autopilot = true });
        scene.Begin();
        var game = scene.FindBehaviour<Game_>()!;
        for (int s = 0; s < Seconds; s++)
        {
            for (int i = 0; i < 60; i++) scene.Tick(Step);
            // Whatever the other thread ticked meanwhile, this thread's hub is its own farm.
            Assert.Same(game, Game_.instance);
            eachSecond?.Invoke();
        }
        ApplicationStop.Tell(scene);
        return new Outcome(game.Money, settings.GetString(SaveSystem_.SaveKey), settings.GetString(SaveSystem_.StockKey));
    }

    [Fact]
    public void TwoFarmsOnTwoThreads_EachKeepsItsOwnMoneyAndPlaysAsItWouldAlone()
    {
        var farms = new[] { (money: 300, seed: 3), (money: 9000, seed: 7) };
        var alone = farms.Select(f => Play(f.money, f.seed)).ToArray();

        var together = new Outcome[farms.Length];
        var failures = new Exception?[farms.Length];
        using var inStep = new Barrier(farms.Length);
        var threads = farms.Select((f, i) => new Thread(() =>
        {
            try { together[i] = Play(f.money, f.seed, () => inStep.SignalAndWait()); }
            catch (Exception e)
            {
                failures[i] = e;
                inStep.RemoveParticipant();
            }
        }, 8 << 20)).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(failures, Assert.Null);
        Assert.NotEqual(alone[0].Money, alone[1].Money);
        Assert.NotEqual(alone[0].Record, alone[1].Record);
        for (int i = 0; i < farms.Length; i++) Assert.Equal(alone[i], together[i]);
    }
}
