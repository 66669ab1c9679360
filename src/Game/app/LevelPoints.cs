/// <summary>
/// The one place that reads and changes the level-point balance (stars earned become points that
/// open further worlds). Nothing here saves: callers save the record after a change.
/// </summary>
public class LevelPointsHandler
{
    public readonly DremmGameDataPersistent persistentData;

    public LevelPointsHandler(DremmGameDataPersistent persistentData)
    {
        this.persistentData = persistentData;
    }

    public int PointsAvailable() => persistentData.levelPoints;

    /// <summary>Adds to the balance; a negative amount takes away, never below 0.</summary>
    public void AddPoints(int amount) => persistentData.levelPoints = Math.Max(0, persistentData.levelPoints + amount);

    /// <summary>Spends <paramref name="amount"/>; false, with nothing changed, when it is negative or more than the balance.</summary>
    public bool TryUse(int amount)
    {
        if (amount < 0 || persistentData.levelPoints - amount < 0) return false;
        persistentData.levelPoints -= amount;
        return true;
    }
}

[Serializable]
public class LevelPointReminderData
{
    /// <summary>The reminder that an extra level point can be had for watching an advert.</summary>
    public SceneObject? levelPointRewardReminder;
    /// <summary>The reminder that a world can now be opened.</summary>
    public SceneObject? levelPointUnlockLevelReminder;
    public SceneObject? tutorialCanvas;
    public int numRoundsBetweenRewardsHints = 1;
    /// <summary>Kept in the data; nothing reads it.</summary>
    public float scaleAdjustment = 0.25f;
}

/// <summary>
/// The two win-screen reminders: that the cheapest locked world is now affordable (once per
/// cheapest world), and, every so often, that an advert gives an extra level point.
/// </summary>
public class LevelPointReminderHandler
{
    public enum State
    {
        none = 0,
        unlockReminder = 1,
        rewardReminder = 2,
    }

    readonly LevelPointReminderData levelPointReminderData;
    readonly LevelPointsHandler levelPointsHandler;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly TavolinWorld[] worldPrefabs;
    readonly ConsumableInput consumableInput;
    readonly InputHandler inputHandler;
    readonly Lumeno lumenoHandler;

    public State currentState;
    public int numRoundsSinceLastReward;
    public int numRoundsBetweenRewardsHints;
    public bool hasShownWorldPopup;
    public int currentCheapestWorld;

    public LevelPointReminderHandler(LevelPointReminderData levelPointReminderData, LevelPointsHandler levelPointsHandler,
        DremmGameDataPersistent gameDataPersistent, TavolinWorld[] worldPrefabs, ConsumableInput consumableInput,
        InputHandler inputHandler, Lumeno lumenoHandler)
    {
        this.levelPointReminderData = levelPointReminderData;
        this.levelPointsHandler = levelPointsHandler;
        this.gameDataPersistent = gameDataPersistent;
        this.worldPrefabs = worldPrefabs;
        this.consumableInput = consumableInput;
        this.inputHandler = inputHandler;
        this.lumenoHandler = lumenoHandler;
        levelPointReminderData.levelPointRewardReminder?.SetActive(false);
        levelPointReminderData.levelPointUnlockLevelReminder?.SetActive(false);
    }

    public void Init()
    {
        OnUnlockWorld();
        currentState = State.none;
        numRoundsBetweenRewardsHints = levelPointReminderData.numRoundsBetweenRewardsHints;
    }

    /// <summary>Finds the cheapest locked world again (ties go to the later world).</summary>
    public void OnUnlockWorld()
    {
        hasShownWorldPopup = true;
        int best = int.MaxValue;
        var unlocked = gameDataPersistent.tavolin.worldUnlocked;
        // The save keeps one flag per world: a world past its end has no lock to read.
        int n = Math.Min(worldPrefabs.Length, unlocked.Length);
        for (int i = 0; i < n; i++)
        {
            int cost = worldPrefabs[i].dremm.levelPointsCost;
            if (cost <= best && !unlocked[i])
            {
                currentCheapestWorld = i;
                hasShownWorldPopup = false;
                best = cost;
            }
        }
    }

    public void Show()
    {
        if (currentState != State.none) return;
        if (!hasShownWorldPopup && currentCheapestWorld < worldPrefabs.Length
            && levelPointsHandler.PointsAvailable() >= worldPrefabs[currentCheapestWorld].dremm.levelPointsCost)
        {
            levelPointReminderData.levelPointUnlockLevelReminder?.SetActive(true);
            levelPointReminderData.tutorialCanvas?.SetActive(true);
            currentState = State.unlockReminder;
            hasShownWorldPopup = true;
            numRoundsSinceLastReward++;
            return;
        }
        if (numRoundsSinceLastReward < numRoundsBetweenRewardsHints || !lumenoHandler.IsAdAvailable(Lumeno.rewardPlacement))
        {
            numRoundsSinceLastReward++;
            return;
        }
        levelPointReminderData.levelPointRewardReminder?.SetActive(true);
        currentState = State.rewardReminder;
        numRoundsSinceLastReward = 0;
    }

    public void Tick()
    {
        if (currentState != State.unlockReminder) return;
        if (inputHandler.BackButton())
        {
            consumableInput.ConsumeInput();
            Reset();
        }
        else if (inputHandler.TriggerPressDown() && consumableInput.CanConsumeInput())
        {
            // The banner closes with any tap; a tap on one of the board's buttons (+1, Retry, Next...)
            // also reaches that button, or the player's first tap after the banner would be lost.
            int hit = DremmAux.GetClosestColliderToTouch();
            bool onButton = hit >= 0 && DremmAux.hitInfo[hit].collider?.GetComponent<ScoreboardButton>() != null;
            if (!onButton) consumableInput.ConsumeInput();
            Reset();
        }
    }

    public void Reset()
    {
        levelPointReminderData.levelPointRewardReminder?.SetActive(false);
        levelPointReminderData.levelPointUnlockLevelReminder?.SetActive(false);
        levelPointReminderData.tutorialCanvas?.SetActive(false);
        currentState = State.none;
    }

    public void OnRewardAddShown() => numRoundsSinceLastReward = 0;
}

/// <summary>A developer pause without a menu: a press in the screen's bottom-right corner stops and restarts time.</summary>
public class InvisiblePauseHandler
{
    public bool gamePaused;

    public void Tick(Action onPause, Action onUnpause)
    {
        if (!DremmSettings.invisiblePauseButtonActivated) return;
        if (!Input.GetMouseButtonDown(0)) return;
        var p = Input.MousePosition;
        // Pointer pixels have their origin at the bottom left.
        if (p.X > Screen.Width - 200 && p.Y > Screen.Height - 200)
        {
            gamePaused = !gamePaused;
            if (gamePaused) onPause();
            else onUnpause();
        }
    }
}
