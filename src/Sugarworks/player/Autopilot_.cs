using System.Numerics;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Player;

/// <summary>
/// A built-in player for demos and balance runs. It steers the character only through the stick
/// input the keyboard feeds (<see cref="InputState.Stick"/>), pushed to its rim, so it must run
/// before the joystick in the frame (its object is the first of the scene). Its planner chooses
/// what to do, its walker gets it there, and this judges when a task is over. A press, a drag or
/// a key of the player takes over for a few seconds.
/// </summary>
public sealed class Autopilot_ : Behaviour, IReportContributor
{
    const float MaxWalkSeconds = 40f;
    /// <summary>Standing this long on a spot whose touch did nothing: step off and come back.</summary>
    const float SettleSeconds = 0.4f;
    /// <summary>At a shelf, this long without a good moving means nothing more will.</summary>
    const float TransferPatienceSeconds = 1.2f;
    const float WaitSeconds = 0.5f;
    const float TakeoverSeconds = 3f;

    /// <summary>The character it steers; set by the scene.</summary>
    public Player_ player = null!;
    /// <summary>How it plays; set by the scene before the first frame.</summary>
    public AutopilotProfile profile = AutopilotProfile.Best;

    Game_ game = null!;
    AutopilotPlanner planner = null!;
    AutopilotGuide guide = null!;
    AutopilotWalker walker = null!;

    AutopilotTask task;
    Behaviour? subject;
    double taskStart, lastTransfer, lastDecrease, takeoverUntil;
    // A wait of this long; thinking before a decision is a wait too, and is not counted as a task.
    double waitSeconds = WaitSeconds;
    bool pondering, pondered;
    int lastCarried;

    int tasksDone, abandoned, recycled;
    // What was written to the input last frame.
    Vector2 written;

    public AutopilotTask CurrentTask => task;
    /// <summary>True once a guided run has nothing more to follow and has let go of the stick.</summary>
    public bool Finished { get; private set; }

    protected override void OnStart()
    {
        game = Game_.instance;
        planner = new AutopilotPlanner(Scene, player, profile);
        planner.Start();
        guide = new AutopilotGuide(planner, player);
        walker = new AutopilotWalker(Scene, player, profile);
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        double now = Scene.Clock.Time;

        // A press, or keys other than what was written last frame, are the player's own: they take over.
        if (input.PointerHeld || input.PointerDown || (input.Stick != Vector2.Zero && input.Stick != written))
        {
            takeoverUntil = now + TakeoverSeconds;
            ClearTask();
            // Left as the player set it; any stick held in the next frame is theirs too.
            written = Vector2.Zero;
            return;
        }
        var stick = Vector2.Zero;
        if (now >= takeoverUntil && game.fsm.Is(States.Game) && !Finished)
        {
            NoteStack(now);
            if (task == AutopilotTask.None || TaskDone(now))
            {
                if (task != AutopilotTask.None && !pondering) tasksDone++;
                Decide(now);
            }
            stick = walker.Steer(now);
            if (walker.GaveUp) Abandon(now);
        }
        // A guided run that is over leaves the stick alone, as a player's own would be.
        if (Finished && written == Vector2.Zero) return;
        input.Stick = stick;
        written = stick;
    }

    void NoteStack(double now)
    {
        int carried = player.collectableQuantity;
        if (carried != lastCarried) lastTransfer = now;
        if (carried < lastCarried || carried == 0) lastDecrease = now;
        lastCarried = carried;
    }

    /// <summary>Thinks a moment first when the profile hesitates, then chooses the next task.</summary>
    void Decide(double now)
    {
        ClearTask();
        if (profile.Hesitates && !pondered)
        {
            pondered = true;
            var random = Scene.Random;
            double think = random.Range(profile.ReactionMinSeconds, profile.ReactionMaxSeconds);
            if (profile.PauseChance > 0f && random.Value < profile.PauseChance) think += random.Range(profile.PauseMinSeconds, profile.PauseMaxSeconds);
            StartWait(now, think);
            pondering = true;
            return;
        }
        pondered = false;

        if (profile.Goal == AutopilotGoal.Tutorial && AutopilotGuide.Complete)
        {
            Finished = true;
            return;
        }
        if (game.nextFarm is { IsOpen: true, autopilotTakes: true } next && profile.Goal != AutopilotGoal.Tutorial)
        {
            task = AutopilotTask.NextFarm;
            subject = next;
            taskStart = now;
            walker.GoTo(next.volume, next.Transform.Position, needsFreshTouch: false, now);
            return;
        }
        var chosen = profile.Goal == AutopilotGoal.Tutorial ? guide.Think(now) : planner.Think(now, lastDecrease);
        if (chosen == AutopilotTask.Wait || planner.Subject == null)
        {
            StartWait(now, WaitSeconds);
            return;
        }
        task = chosen;
        subject = planner.Subject;
        taskStart = now;
        walker.GoTo(planner.Volume, subject.Transform.Position, NeedsFreshTouch(task), now);
    }

    void StartWait(double now, double seconds)
    {
        task = AutopilotTask.Wait;
        taskStart = now;
        waitSeconds = seconds;
        walker.StandStill(now);
    }

    static bool NeedsFreshTouch(AutopilotTask kind) =>
        kind is AutopilotTask.Buy or AutopilotTask.Upgrade or AutopilotTask.Collect or AutopilotTask.Harvest;

    // ---- judging the task ----

    /// <summary>True when the task is over: done, pointless now, or given up.</summary>
    bool TaskDone(double now)
    {
        bool standing = walker.Standing;
        if (walker.Walking && now - taskStart > MaxWalkSeconds) return Abandon(now);
        int hold = game.upgrades.holdItensValue;
        switch (task)
        {
            case AutopilotTask.Buy:
            {
                var point = (BuildingPoint_)subject!;
                if (point.IsDestroyed || point.SceneObject.IsDestroyPending || (point.canvas != null && !point.canvas.ActiveSelf)) return true;
                if (!standing) return game.Money < point.price;
                if (point.buildingCoroutine == null) return Settled(now) && Retreat(now);
                return !point.buildingCoroutine.Value.IsRunning;
            }
            case AutopilotTask.Upgrade:
            {
                var point = (UpgradePoint_)subject!;
                if (point.levelMax || Level(game.upgrades, point.type) != planner.StartValue) return true;
                if (!standing) return game.Money < point.price;
                if (point.buildingCoroutine == null) return Settled(now) && Retreat(now);
                return !point.buildingCoroutine.Value.IsRunning;
            }
            case AutopilotTask.Collect:
            {
                var pile = (Building_)subject!;
                if (pile.moneyPoint.ChildCount == 0 || !pile.SceneObject.ActiveInHierarchy) return true;
                return standing && Settled(now) && Retreat(now);
            }
            case AutopilotTask.Harvest:
            {
                var tree = (Plant_)subject!;
                if (!tree.fsm.Is(PlantStates.Ready) || player.collectableQuantity > hold) return true;
                return standing && Settled(now) && Retreat(now);
            }
            case AutopilotTask.Take:
            {
                var shelf = (Shelf_)subject!;
                if (shelf.shelfTransform.ChildCount == 0 || player.collectableQuantity > hold) return true;
                if (player.collectableQuantity - planner.StartValue >= planner.Wanted) return true;
                return standing && Idle(now);
            }
            case AutopilotTask.Drop:
            {
                var shelf = (Shelf_)subject!;
                if (player.ingredients.Count == 0 || shelf.shelfTransform.ChildCount >= shelf.pileMaxQuantity) return true;
                return standing && Idle(now);
            }
            case AutopilotTask.Stock:
                if (!planner.AnyCarriedFits((Shelf_)subject!)) return true;
                return standing && Idle(now);
            case AutopilotTask.Recycle:
                if (player.collectableQuantity == 0)
                {
                    recycled++;
                    return true;
                }
                return standing && Idle(now);
            case AutopilotTask.NextFarm:
            {
                var next = (NextFarmPoint_)subject!;
                if (!next.IsOpen || next.Confirmed) return true;
                if (next.IsAsking)
                {
                    next.confirmButton.Click();
                    return true;
                }
                return standing && Settled(now) && Retreat(now);
            }
            case AutopilotTask.Wait:
                return now - taskStart >= waitSeconds;
            default:
                return true;
        }
    }

    bool Settled(double now) => now - walker.StandSince >= SettleSeconds;

    /// <summary>No good has moved for a while at this shelf.</summary>
    bool Idle(double now) => now - walker.StandSince >= TransferPatienceSeconds && now - lastTransfer >= TransferPatienceSeconds;

    /// <summary>Steps off and back on; gives the task up once that was tried too often.</summary>
    bool Retreat(double now) => walker.Retreat(now) ? false : Abandon(now);

    bool Abandon(double now)
    {
        abandoned++;
        if (subject != null) planner.Blacklist(subject, now);
        ClearTask();
        return true;
    }

    void ClearTask()
    {
        task = AutopilotTask.None;
        subject = null;
        pondering = false;
        walker?.Clear();
    }

    /// <summary>The level an upgrade point sells.</summary>
    public static int Level(Upgrades_ u, UpgradeType type)
    {
        return type switch
        {
            UpgradeType.machineSpeed => u.machineSpeedLevel,
            UpgradeType.unloadSpeed => u.unloadSpeedLevel,
            UpgradeType.machineItens => u.machineItensLevel,
            UpgradeType.holdItens => u.holdItensLevel,
            UpgradeType.helper => u.helpersLevel,
            UpgradeType.characterSpeed => u.characterSpeedLevel,
            _ => 0,
        };
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("autopilot");
        writer.WriteString("profile", profile.Name);
        writer.WriteNumber("tasksDone", tasksDone);
        writer.WriteNumber("abandoned", abandoned);
        writer.WriteNumber("recycled", recycled);
        writer.WriteString("task", task.ToString());
        writer.WriteEndObject();
    }
}
