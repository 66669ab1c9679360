/// <summary>The console's progression panel: reset the save to a fresh start, or unlock every level and world.</summary>
/// <remarks>
/// Both act on the live save record and write it through <see cref="DremmLoadSave"/>. The reset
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
    public TavolinComponentLevel[] levelPrefabs = Array.Empty<TavolinComponentLevel>();

    /// <summary>Raised after a reset was written, so the front end can show the tutorials again.</summary>
    public event Action? ProgressReset;

    public void Setup(DremmGameDataPersistent gameDataPersistent, TavolinComponentLevel[] levelPrefabs)
    {
        this.gameDataPersistent = gameDataPersistent;
        this.levelPrefabs = levelPrefabs ?? Array.Empty<TavolinComponentLevel>();
    }

    public override void Start()
    {
        buttonReset?.OnClick.AddListener(OnButtonReset);
        buttonUnlockAll?.OnClick.AddListener(OnButtonUnlockAll);
    }

    public void OnButtonReset()
    {
        var record = gameDataPersistent;
        if (record == null) return;
        var t = record.tavolin;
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

        var fresh = new DremmGameDataPersistent();
        record.levelPoints = fresh.levelPoints;
        record.privacyAccepted = fresh.privacyAccepted;
        record.onboardingLevel = fresh.onboardingLevel;
        record.tutorialBirdAbilityShown = Refilled(record.tutorialBirdAbilityShown, fresh.tutorialBirdAbilityShown);
        record.tutorialRotateLevelShown = fresh.tutorialRotateLevelShown;
        record.funnelProgression = fresh.funnelProgression;
        record.funnelEventShown = Refilled(record.funnelEventShown, fresh.funnelEventShown);
        DremmLoadSave.TrySave(record);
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
        var record = gameDataPersistent;
        if (record == null) return;
        var t = record.tavolin;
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
            record.onboardingLevel = false;
        }
        Array.Fill(t.worldUnlocked, true);
        DremmLoadSave.TrySave(record);
    }
}
