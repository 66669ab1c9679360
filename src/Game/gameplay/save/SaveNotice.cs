using Engine;

/// <summary>
/// Tells the player when their progress did not reach the disk, and keeps trying to save it. A
/// line at the bottom of the screen, clear of the play, says why (a full disk, a folder that may
/// not be written, a second copy of the game), once per kind of failure and for a few seconds;
/// every <see cref="RETRY_SECONDS"/> the pending save is tried again, and once it lands the line
/// says so. It takes no pointer. Each front end places one (<see cref="Place"/>).
/// </summary>
public sealed class SaveNotice : Behavior
{
    /// <summary>How long a line stays, in real seconds.</summary>
    public const float SHOW_SECONDS = 8f;
    /// <summary>Real seconds between two tries of a save that did not reach the disk.</summary>
    public const float RETRY_SECONDS = 5f;

    public const string SAVED_ID = "dremm/save_done";

    Text label = null!;
    SceneObject line = null!;
    readonly HashSet<SaveFailure> told = new();
    float hideAt;
    float nextRetry = -1f;

    /// <summary>The string id and the words (when the string tables lack the id) for a failure.</summary>
    public static (string Id, string Words) TextOf(SaveFailure failure) => failure switch
    {
        SaveFailure.DiskFull => ("dremm/save_failed_full", "Your progress could not be saved: the device is full. Free some space and it will be saved."),
        SaveFailure.NotPermitted => ("dremm/save_failed_denied", "Your progress could not be saved: the game may not write to its folder."),
        SaveFailure.OtherCopy => ("dremm/save_failed_other_copy", "Your progress is not saved: the game is open twice. Close both and start one again."),
        _ => ("dremm/save_failed", "Your progress could not be saved. The game keeps trying."),
    };

    /// <summary>Puts the notice on the screen of the current scene, above the game's own screens.</summary>
    public static SaveNotice Place()
    {
        var canvas = UiFactory.Canvas("Save notice", sortingOrder: 95);
        // Laid out for 1280 × 720 and scaled so that the whole line stays on a narrow or upright window too.
        canvas.SceneObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        var notice = canvas.SceneObject.AddComponent<SaveNotice>();
        var backing = UiFactory.Panel("Line", canvas.Transform, new Color(0.08f, 0.05f, 0.02f, 0.78f), UiSprite.RoundedRect);
        UiFactory.Place(backing.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 44f));
        backing.RaycastTarget = false;
        notice.line = backing.SceneObject;
        notice.label = UiFactory.Label("Text", backing.Transform, "", 22, new Color(1f, 0.93f, 0.8f, 1f));
        UiFactory.Stretch(notice.label.RectTransform, 8f);
        notice.line.SetActive(false);
        return notice;
    }

    /// <summary>The words on the screen now, or null when the line is hidden.</summary>
    public string? Shown => line.ActiveSelf ? label.Value : null;

    public override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        var failure = Preferences.LastSaveFailure;
        if (failure != SaveFailure.None)
        {
            if (told.Add(failure)) Show(TextOf(failure), now);
            if (nextRetry < 0f) nextRetry = now + RETRY_SECONDS;
            else if (now >= nextRetry)
            {
                nextRetry = now + RETRY_SECONDS;
                Preferences.TrySave();
            }
        }
        else if (told.Count > 0)
        {
            // The save that failed has landed since (a retry, or a later save of the game's own).
            told.Clear();
            nextRetry = -1f;
            Show((SAVED_ID, "Your progress is saved."), now);
        }
        if (line.ActiveSelf && now >= hideAt) line.SetActive(false);
    }

    void Show((string Id, string Words) text, float now)
    {
        string? words = null;
        if (QMCommon.Locale.GetInstance() is not { } locale || !locale.TryGetString(text.Id, out words) || string.IsNullOrEmpty(words)) words = text.Words;
        label.Value = words;
        line.SetActive(true);
        hideAt = now + SHOW_SECONDS;
    }
}
