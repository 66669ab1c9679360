/*
 * Runs a small two-state machine, stepped by calling Tick once per frame. While idle, Tick finds
 * the active bird and compares it with parallel tables of bird type, trigger state and text lines;
 * a match opens that row's screen and sets the time scale to 0. While showing, an accepted press
 * moves to the next line, and moving past the last one closes the screen, restores time and writes
 * the save. The cached flags decide what may open, and the save record is updated only on closing.
 */
using QMCommon;

/// <summary>The text of one ability tutorial screen.</summary>
public class TutorialAbilityScreen : Behavior
{
    public Text? labelInteraction;
}

/// <summary>The three tutorial screens and their common root (designer data).</summary>
[Serializable]
public class TutorialAbilityHandlerData
{
    public TutorialAbilityScreen? tutorialRootFlitt;
    public TutorialAbilityScreen? tutorialRootTressel;
    public TutorialAbilityScreen? tutorialRootGorrum;
    public SceneObject? tutorialRoot;
}

/// <summary>
/// The first time each bird with an ability sits in the slingshot, stops the game and explains the
/// ability in lines the player taps (or backs) through. Shown at most once per run; never again
/// once finished, since the save record remembers it.
/// </summary>
public class TutorialAbilityHandler
{
    public const int TUTORIALINDEX_FLITT = 0;
    public const int TUTORIALINDEX_TRESSEL = 1;
    public const int TUTORIALINDEX_GORRUM = 2;

    public enum State
    {
        Idle = 0,
        Showing = 1,
    }

    /// <summary>
    /// Row i of this table, triggerState, lines, tutorialRoots and the shown flags belongs to one
    /// bird, so a new bird needs an entry at the same index in all of them. Blue is at index 1,
    /// which gives the Tressel lines and screen.
    /// </summary>
    public readonly BlockType[] blockBirdTypes = { BlockType.Yellow, BlockType.Blue, BlockType.Black };
    public readonly BirdFlightState[] triggerState = { BirdFlightState.InSlingshot, BirdFlightState.InSlingshot, BirdFlightState.InSlingshot };
    public readonly string[][] lines =
    {
        new[] { "Flitt_01-tutorial1", "dremm/Flitt_01-tutorial3" },
        new[] { "Tressel_01-tutorial1", "dremm/Tressel_01-tutorial3" },
        new[] { "Gorrum_01-tutorial1", "dremm/Gorrum_01-tutorial3" },
    };

    readonly InputHandler inputHandler;
    readonly ConsumableInput consumableInput;
    readonly TutorialAbilityHandlerData data;
    readonly LevelContext levelContext;
    readonly DremmGameDataPersistent gameDataPersistent;
    readonly TutorialAbilityScreen?[] tutorialRoots;
    /// <summary>
    /// Indexed by the rows of blockBirdTypes, so its length must not be less than that table's.
    /// </summary>
    public readonly bool[] cachedTutorialShown = new bool[DremmGameDataPersistent.TutorialBirdAbilityCount];
    public TavolinComponentBird? currentBird;
    public State state = State.Idle;
    public int currentTutorialIndex;
    TutorialAbilityScreen? currentTutorialRoot;
    string[] currentLines = Array.Empty<string>();
    public int currentShowingLine;

    public TutorialAbilityHandler(InputHandler inputHandler, ConsumableInput consumableInput, TutorialAbilityHandlerData data,
        LevelContext levelContext, DremmGameDataPersistent gameDataPersistent)
    {
        this.inputHandler = inputHandler;
        this.consumableInput = consumableInput;
        this.data = data;
        this.levelContext = levelContext;
        this.gameDataPersistent = gameDataPersistent;
        tutorialRoots = new[] { data.tutorialRootFlitt, data.tutorialRootTressel, data.tutorialRootGorrum };
        ResetTutorials();
    }

    public void ResetTutorials()
    {
        var saved = gameDataPersistent.tutorialBirdAbilityShown;
        // A saved array shorter than the cache counts as not shown for the missing entries.
        for (int i = 0; i < cachedTutorialShown.Length; i++) cachedTutorialShown[i] = i < saved.Length && saved[i];
    }

    /// <summary>One step; true while a tutorial shows (the caller then skips the rest of its gameplay frame).</summary>
    public bool Tick()
    {
        if (state == State.Idle)
        {
            currentBird = ActiveBird();
            if (currentBird != null)
            {
                var kind = currentBird.levelBlock.BlockType;
                for (int i = 0; i < blockBirdTypes.Length; i++)
                {
                    // The row opens only when type, unshown flag and flight state all agree. If
                    // the birds are all dead, ActiveBird gives the last one, which fails the
                    // InSlingshot test.
                    if (blockBirdTypes[i] != kind || cachedTutorialShown[i] || currentBird.flightState != triggerState[i]) continue;
                    Show(i);
                    break;
                }
            }
        }
        // This is checked after the idle branch, so it also applies in the very tick that opened a
        // screen.
        if (state == State.Showing && consumableInput.CanConsumeInput() && (inputHandler.TriggerPressDown() || inputHandler.BackButton()))
        {
            consumableInput.ConsumeInput();
            Advance();
        }
        return state == State.Showing;
    }

    TavolinComponentBird? ActiveBird()
    {
        var birds = levelContext.birds;
        if (birds.Count == 0) return null;
        for (int i = 0; i < birds.Count; i++)
            if (birds[i].flightState != BirdFlightState.Dead) return birds[i];
        return birds[^1];
    }

    void Show(int i)
    {
        // Set on opening, while the saved flag waits for End; a tutorial cut short is thus
        // remembered only in this cache.
        cachedTutorialShown[i] = true;
        currentTutorialIndex = i;
        currentTutorialRoot = tutorialRoots[i];
        currentLines = lines[i];
        currentShowingLine = 0;
        state = State.Showing;
        Time.TimeScale = 0f;
        data.tutorialRoot?.SetActive(true);
        currentTutorialRoot?.SceneObject.SetActive(true);
        ShowLine();
    }

    void Advance()
    {
        currentShowingLine++;
        // With two lines, the first press moves the index from 0 to 1 and shows the second line;
        // the next makes it 2 and ends.
        if (currentShowingLine >= currentLines.Length) End();
        else ShowLine();
    }

    void ShowLine()
    {
        var label = currentTutorialRoot?.labelInteraction;
        if (label != null) label.Value = Locale.Instance.GetString(currentLines[currentShowingLine]);
    }

    void End()
    {
        currentTutorialRoot?.SceneObject.SetActive(false);
        data.tutorialRoot?.SetActive(false);
        Time.TimeScale = 1f;
        state = State.Idle;
        var saved = gameDataPersistent.tutorialBirdAbilityShown;
        // The unsigned comparison rejects a negative index as well as one past the end; the save
        // is then still attempted.
        if ((uint)currentTutorialIndex < (uint)saved.Length) saved[currentTutorialIndex] = true;
        DremmLoadSave.TrySave(gameDataPersistent);
    }
}
