/// <summary>
/// The phone application's save record: one core record plus level points, onboarding, tutorial
/// and funnel flags. Stored as JSON under <see cref="DremmLoadSave.PPKEY_GAMEDATA"/>; the field
/// names are the stored format.
/// </summary>
[Serializable]
public partial class DremmGameDataPersistent : ISerializationCallbacks
{
    /// <summary>One flag per bird ability tutorial (the three birds with an ability).</summary>
    public const int TutorialBirdAbilityCount = 3;

    public TavolinGameDataPersistent tavolin = new();
    /// <summary>Level points available to spend on further worlds.</summary>
    public int levelPoints;
    /// <summary>Carried in the file; nothing reads or sets it.</summary>
    public bool privacyAccepted;
    /// <summary>The first-level onboarding still applies.</summary>
    public bool onboardingLevel = true;
    public bool[] tutorialBirdAbilityShown = new bool[TutorialBirdAbilityCount];
    public bool tutorialRotateLevelShown;
    /// <summary>Step counter of an earlier form of the onboarding funnel; −1 means "not used".</summary>
    public int funnelProgression = -1;
    /// <summary>One flag per onboarding funnel step, in step order.</summary>
    public bool[] funnelEventShown = new bool[FunnelTrackingHandler.FunnelCount];

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        // The nested record's own after-load has already run when it was read; a text holding
        // "tavolin": null has none to run, so the record is made here.
        if (tavolin == null) tavolin = new TavolinGameDataPersistent();
        if (levelPoints < 0)
        {
            JsonRecords.NoteRepair($"levelPoints: {levelPoints} read as 0");
            levelPoints = 0;
        }
        tutorialBirdAbilityShown = TavolinGameDataPersistent.Resized(tutorialBirdAbilityShown, TutorialBirdAbilityCount);
        funnelEventShown = TavolinGameDataPersistent.Resized(funnelEventShown, FunnelTrackingHandler.FunnelCount);

        // A file of the earlier funnel form: its steps were reported then and are never reported again.
        if (funnelProgression >= 0)
        {
            Array.Fill(funnelEventShown, true);
            funnelProgression = -1;
        }
    }

    /// <summary>The index of the level's GUID in the per-level lists (exact, case-sensitive); −1 when it has no result yet.</summary>
    public int GetPersistentIndexOfLevel(TavolinComponentLevel level) => GetPersistentIndexOfLevel(level.levelSettings.guid);

    public int GetPersistentIndexOfLevel(string guid) => tavolin.levelGuid.IndexOf(guid);
}
