/// <summary>The console's progression panel: reset the save to a fresh start, or unlock every level and world.</summary>
/// <remarks>
/// Both act on the live save record and write it: the phone application's record through
/// <see cref="DremmLoadSave"/>, or the head-mounted front end's core record through the writer it
/// hands over. Unlock-all leaves the record's star total equal to the sum of its levels' stars, the
/// figure the head-mounted boards show and unlock by; the reset keeps the total as it was. The reset
/// clears the record's lists and flag arrays in place: handlers of the running game hold those
/// very objects (the funnel handler marks the record's own array), so new objects would leave
/// them writing to an orphan. Unlock-all raises the stars of levels already listed instead of
/// listing them twice, since lookups find only the first entry of a level.
/// </remarks>
public class DrDebugProgression : Behavior
{
    public Button? buttonReset;
    public Button? buttonUnlockAll;
    public DremmGameDataPersistent? gameDataPersistent;
    /// <summary>The head-mounted front end's record, when the console sits over that front end.</summary>
    public TavolinGameDataPersistent? coreRecord;
    Func<TavolinGameDataPersistent, bool>? saveCore;
    public TavolinComponentLevel[] levelPrefabs = Array.Empty<TavolinComponentLevel>();

    /// <summary>Raised after a reset was written, so the front end can show the tutorials again.</summary>
    public event Action? ProgressReset;

    public void Setup(DremmGameDataPersistent gameDataPersistent, TavolinComponentLevel[] levelPrefabs)
    {
        this.gameDataPersistent = gameDataPersistent;
        this.levelPrefabs = levelPrefabs ?? Array.Empty<TavolinComponentLevel>();
    }

    /// <summary>The head-mounted front end's set-up: its core record, its levels and how it writes the record.</summary>
    public void Setup(TavolinGameDataPersistent record, TavolinComponentLevel[] levelPrefabs, Func<TavolinGameDataPersistent, bool> save)
    {
        coreRecord = record;
        saveCore = save;
        this.levelPrefabs = levelPrefabs ?? Array.Empty<TavolinComponentLevel>();
    }

    TavolinGameDataPersistent? Core => gameDataPersistent?.tavolin ?? coreRecord;

    void Save()
    {
        if (gameDataPersistent != null) DremmLoadSave.TrySave(gameDataPersistent);
        else if (coreRecord != null) saveCore?.Invoke(coreRecord);
    }

    static int StarSum(TavolinGameDataPersistent t)
    {
        int sum = 0;
        foreach (var stars in t.levelStarCount) sum += stars;
        return sum;
    }

    public override void Start()
    {
        buttonReset?.OnClick.AddListener(OnButtonReset);
        buttonUnlockAll?.OnClick.AddListener(OnButtonUnlockAll);
    }

    public void OnButtonReset()
    {
        var t = Core;
        if (t == null) return;
        t.levelGuid.Clear();
        t.levelStarCount.Clear();
        t.goldenEggCollected.Clear();
        if (t.worldUnlocked.Length != TavolinGameDataPersistent.WorldCount) t.worldUnlocked = new bool[TavolinGameDataPersistent.WorldCount];
        Array.Clear(t.worldUnlocked);
        t.worldUnlocked[0] = true;
        t.musicEnabled = true;
        t.soundEnabled = true;
        t.hapticsEnabled = true;
        t.acceptedPrivacyPolicy = false;
        t.hasSeenOutro = false;
        var record = gameDataPersistent;
        if (record == null)
        {
            Save();
            ProgressReset?.Invoke();
            return;
        }

        var fresh = new DremmGameDataPersistent();
        record.levelPoints = fresh.levelPoints;
        record.privacyAccepted = fresh.privacyAccepted;
        record.onboardingLevel = fresh.onboardingLevel;
        record.tutorialBirdAbilityShown = Refilled(record.tutorialBirdAbilityShown, fresh.tutorialBirdAbilityShown);
        record.tutorialRotateLevelShown = fresh.tutorialRotateLevelShown;
        record.funnelProgression = fresh.funnelProgression;
        record.funnelEventShown = Refilled(record.funnelEventShown, fresh.funnelEventShown);
        Save();
        ProgressReset?.Invoke();
    }

    /// <summary>The live array with the fresh values, the same object when it has the fresh length.</summary>
    static bool[] Refilled(bool[] live, bool[] fresh)
    {
        if (live == null || live.Length != fresh.Length) return (bool[])fresh.Clone();
        Array.Copy(fresh, live, fresh.Length);
        return live;
    }

    public void OnButtonUnlockAll()
    {
        var t = Core;
        if (t == null) return;
        foreach (var level in levelPrefabs)
        {
            if (level == null) continue;
            var guid = level.levelSettings.guid ?? "";
            int i = t.levelGuid.IndexOf(guid);
            if (i >= 0)
            {
                t.levelStarCount[i] = TavolinGameDataPersistent.MaxStarsPerLevel;
            }
            else
            {
                t.levelGuid.Add(guid);
                t.levelStarCount.Add(TavolinGameDataPersistent.MaxStarsPerLevel);
                t.goldenEggCollected.Add(false);
            }
            if (gameDataPersistent != null) gameDataPersistent.onboardingLevel = false;
        }
        Array.Fill(t.worldUnlocked, true);
        t.totalStarCount = StarSum(t);
        Save();
    }
}
