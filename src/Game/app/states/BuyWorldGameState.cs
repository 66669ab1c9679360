/*
 * Offers the world in data.world for level points and reports the next top-level state from Tick.
 * Init compares price with balance and picks the text and buttons; while Running, Tick polls
 * input, which leads either to TryBuyWorld or to Leave. Leave starts a short countdown before Tick
 * hands over to world select, whereas a rescan or an already open world goes straight to Quit. The
 * trackingState field records how far the offer got: it blocks a second purchase and selects the
 * event sent on leaving. Stop releases the rescan listener and hides the panel.
 */
using System.Globalization;
using QMCommon;
using QMCommon.AR;

/// <summary>
/// The purchase panel beside a locked world's button: the price and the player's level points,
/// Accept while affordable and Cancel. A purchase spends the points, opens the world in the save
/// and stays on the panel with the result until the player leaves for world select.
/// </summary>
public class BuyWorldGameState : GameStateBase
{
    /// <summary>
    /// Input is read only in Running. TimeToQuit counts down with the panel still visible, and in
    /// Quit each Tick returns nextGameState.
    /// </summary>
    public enum State
    {
        Running = 0,
        TimeToQuit = 1,
        Quit = 2,
    }

    public enum TrackingState
    {
        Buy = 0,
        NotEnough = 1,
        Confirmation = 2,
    }

    public const float QuitDelay = 0.5f;
    public const string NotEnoughText = "You don't have enough level points";

    readonly InputHandler inputHandler;
    readonly RescanHandler rescanHandler;
    readonly ConsumableInput consumableInput;
    readonly TavolinTriggers tavolinTriggers;
    readonly LevelPointsHandler levelPointsHandler;
    readonly LevelPointReminderHandler levelPointReminderHandler;
    readonly BuyWorldGameStateData data;
    readonly TavolinWorld[] worldPrefabs;
    readonly DremmGameDataPersistent gameDataPersistent;
    /// <summary>
    /// Entry 1 is used when the player can afford the world and entry 0 when not, so the order
    /// matters to Init.
    /// </summary>
    public readonly string[] localizationStringIDs = { "dremm/buy_description", "dremm/buy_description_enough" };
    readonly WorldUIAlignmentHandler worldUIAlignmentHandler;
    /// <summary>
    /// Holds BuyWorld until Leave, a rescan or the open-world check picks a destination.
    /// </summary>
    GameStateName nextGameState = GameStateName.BuyWorld;
    public State currentState;
    public float timeToQuitTimer;
    public TrackingState trackingState;
    public int currentWorldCost;
    /// <summary>
    /// The balance when the panel opened. It isn't lowered by the purchase, so the "buy" event
    /// reports the points held before spending.
    /// </summary>
    public int initalLevelPoints;

    public BuyWorldGameState(InputHandler inputHandler, RescanHandler rescanHandler, ConsumableInput consumableInput, TavolinTriggers tavolinTriggers,
        LevelPointsHandler levelPointsHandler, LevelPointReminderHandler levelPointReminderHandler, BuyWorldGameStateData data,
        TavolinWorld[] worldPrefabs, DremmGameDataPersistent gameDataPersistent)
    {
        this.inputHandler = inputHandler;
        this.rescanHandler = rescanHandler;
        this.consumableInput = consumableInput;
        this.tavolinTriggers = tavolinTriggers;
        this.levelPointsHandler = levelPointsHandler;
        this.levelPointReminderHandler = levelPointReminderHandler;
        this.data = data;
        this.worldPrefabs = worldPrefabs;
        this.gameDataPersistent = gameDataPersistent;
        if (data.root != null) data.root.Transform.LocalRotation = Quaternion.Identity;
        worldUIAlignmentHandler = new WorldUIAlignmentHandler(data.worldUIAlignData);
    }

    TavolinWorld? World
    {
        get
        {
            // The first prefab with a matching type wins, and null entries in the array are
            // skipped.
            foreach (var w in worldPrefabs)
                if (w != null && w.worldType == data.world) return w;
            return null;
        }
    }

    /// <summary>Whether the save already has the world open (a purchase of this run or an earlier one).</summary>
    bool WorldAlreadyOpen()
    {
        var unlocked = gameDataPersistent.tavolin.worldUnlocked;
        int w = (int)data.world;
        // The enum value is the index into the saved array; a value outside it counts as not open.
        return (uint)w < (uint)unlocked.Length && unlocked[w];
    }

    /// <summary>
    /// data.world must be set before this runs, since placement, name, price and the open check
    /// derive from it.
    /// </summary>
    public override void Init()
    {
        int w = (int)data.world;
        // A world without a placement leaves the panel where it already stands.
        var place = (uint)w < (uint)data.placements.Length ? data.placements[w] : null;
        if (data.root != null)
        {
            if (place != null) data.root.Transform.SetPositionAndRotation(place.Position, place.Rotation);
            data.root.SetActive(true);
        }
        nextGameState = GameStateName.BuyWorld;
        currentState = State.Running;
        // Without a key for this world, its enum name is looked up instead.
        string key = (uint)w < (uint)data.placementsLocalizationStringID.Length ? data.placementsLocalizationStringID[w] : data.world.ToString();
        string worldName = Locale.Instance.GetString(key);
        currentWorldCost = World?.dremm.levelPointsCost ?? 0;
        int available = levelPointsHandler.PointsAvailable();
        // An exact match is enough: 30 points buy a world costing 30, while 29 lead to NotEnough
        // and a hidden confirm button.
        bool affordable = available >= currentWorldCost;
        string format = Locale.Instance.GetString(affordable ? localizationStringIDs[1] : localizationStringIDs[0]);
        // Designer texts may use {0} for the player's points, {1} for the world's name and {2} for
        // the cost. A text with {3} has no matching argument, so SafeFormat returns it
        // unformatted.
        SetDescription(SafeFormat(format, DremmAux.ScoreString(available), worldName, DremmAux.ScoreString(currentWorldCost)));
        data.confirmButton?.SetActive(affordable);
        trackingState = affordable ? TrackingState.Buy : TrackingState.NotEnough;
        data.cancelButton?.SetActive(true);
        data.resultButton?.SetActive(false);
        initalLevelPoints = available;
        if (data.coinCountText != null) data.coinCountText.Value = DremmAux.ScoreString(available);
        rescanHandler.SetListener(OnRescanClicked);
        worldUIAlignmentHandler.Init();
        // Checked last so that it overrides the Running state and destination set above; the next
        // Tick then returns WorldSelect without reading input.
        if (WorldAlreadyOpen())
        {
            // An open world is never for sale: straight back to the board, nothing offered or charged.
            data.root?.SetActive(false);
            nextGameState = GameStateName.WorldSelect;
            currentState = State.Quit;
        }
    }

    /// <summary>A designer text with a broken placeholder shows as it stands rather than stopping the panel.</summary>
    static string SafeFormat(string format, params object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    void SetDescription(string text)
    {
        if (data.descriptionLabel != null) data.descriptionLabel.Text = text;
    }

    public override GameStateName Tick()
    {
        switch (currentState)
        {
            case State.Running:
                TickInput();
                // Leave sets TimeToQuit, not Quit, so the tick that handles the tap still returns
                // BuyWorld and the countdown begins on the next one.
                return currentState == State.Quit ? nextGameState : GameStateName.BuyWorld;
            case State.TimeToQuit:
                timeToQuitTimer -= Time.DeltaTime;
                if (timeToQuitTimer <= 0f)
                {
                    currentState = State.Quit;
                    return nextGameState;
                }
                return GameStateName.BuyWorld;
            default:
                return nextGameState;
        }
    }

    public override void FixedTick() => worldUIAlignmentHandler.FixedTick();

    public override void Stop()
    {
        rescanHandler.RemoveListener();
        data.root?.SetActive(false);
    }

    void TickInput()
    {
        // Back is tested before the consumable-input check, so it works even when a tap would be
        // refused.
        if (inputHandler.BackButton())
        {
            Leave();
            return;
        }
        if (!inputHandler.TriggerPressDown() || !consumableInput.CanConsumeInput()) return;
        int hit = DremmAux.GetClosestColliderToTouch();
        // A negative index means no collider was touched; otherwise it is a position in
        // DremmAux.hitInfo.
        if (hit < 0) return;
        var collider = DremmAux.hitInfo[hit].collider;
        if (collider == null) return;
        // The collider may sit on a child of the button, so the search goes up through its
        // parents.
        var button = collider.SceneObject.GetComponentInParent<BuyWorldButton>();
        if (button == null)
        {
            Log.Info("You tapped something that wasn't a button. Cool cool cool. You tapped " + collider.SceneObject.Name);
            return;
        }
        if (!button.isEnabled)
        {
            tavolinTriggers.OnTapDisabledButton(button);
            return;
        }
        tavolinTriggers.OnTapEnabledButton(button);
        // The result button only closes the panel, whatever its type: a second tap must never charge again.
        bool isResult = data.resultButton != null && button.SceneObject.Transform.IsChildOf(data.resultButton.Transform);
        // Only Accept, outside the result button and before a completed purchase, reaches the
        // charge. Cancel, the result button and everything else that is enabled closes the panel.
        if (button.buttonType == BuyWorldButtonType.Accept && !isResult && trackingState != TrackingState.Confirmation) TryBuyWorld();
        else Leave();
    }

    void TryBuyWorld()
    {
        var soundButton = data.buttons.Length > 0 ? data.buttons[0] : null;
        // Asked again just before charging, because an open world must not cost points a second
        // time.
        if (WorldAlreadyOpen())
        {
            Leave();
            return;
        }
        // The price is the one fixed in Init, so the player pays what the panel showed.
        if (levelPointsHandler.TryUse(currentWorldCost))
        {
            TrackMenu("buy");
            trackingState = TrackingState.Confirmation;
            if (soundButton != null) tavolinTriggers.OnBuyWorldSuccess(soundButton);
            var unlocked = gameDataPersistent.tavolin.worldUnlocked;
            int w = (int)data.world;
            // The flag is set before TrySave so that the written record includes the opened world.
            if ((uint)w < (uint)unlocked.Length) unlocked[w] = true;
            bool saved = DremmLoadSave.TrySave(gameDataPersistent);
            ShowResult(Locale.Instance.GetString("dremm/buy_complete"));
            // A failed save does not undo the purchase: the flag stays set in memory and the
            // player still sees the success text.
            if (!saved) Log.Warning("BuyWorldGameState: the purchase could not be saved; it holds for this run");
            levelPointReminderHandler.OnUnlockWorld();
            if (data.coinCountText != null) data.coinCountText.Value = DremmAux.ScoreString(gameDataPersistent.levelPoints);
        }
        else
        {
            if (soundButton != null) tavolinTriggers.OnBuyWorldFailed(soundButton);
            // trackingState keeps its earlier value here, so leaving after a refused charge sends
            // the event for that value, not the result event.
            ShowResult(NotEnoughText);
        }
    }

    /// <summary>
    /// Leaves the result button as the only one on the panel; the back button still works too.
    /// </summary>
    void ShowResult(string text)
    {
        SetDescription(text);
        data.confirmButton?.SetActive(false);
        data.cancelButton?.SetActive(false);
        data.resultButton?.SetActive(true);
    }

    void Leave()
    {
        switch (trackingState)
        {
            case TrackingState.Buy: TrackMenu("exit"); break;
            case TrackingState.NotEnough: Tracking.Track("nav_buy_world_refused").Submit(); break;
            case TrackingState.Confirmation: Tracking.Track("nav_buy_world_result").Submit(); break;
        }
        // From here TickInput no longer runs, so further taps cannot restart the timer or send the
        // event twice.
        currentState = State.TimeToQuit;
        timeToQuitTimer = QuitDelay;
        nextGameState = GameStateName.WorldSelect;
    }

    void TrackMenu(string action) =>
        Tracking.Track("nav_buy_world_menu").AddParameter("action", action).AddParameter("level_points", initalLevelPoints)
            .AddParameter("cost", currentWorldCost).AddParameter("world", data.world.ToString()).Submit();

    public void OnRescanClicked()
    {
        Log.Info("0000000000>>> Rescan clicked!");
        SurfaceTracker.GetInstance()?.GetDevice().Reset();
        nextGameState = GameStateName.Scanning;
        // Goes to Quit without the delay. It also overrides a countdown already under way,
        // replacing WorldSelect with Scanning.
        currentState = State.Quit;
    }
}
