/*
 * Lets a developer add or spend level points by hand. Setup supplies the points handler and the
 * save data; until both are set, the two buttons do nothing. Each button parses the amount field,
 * applies it through the handler, reports in the result label and saves when points were added or
 * used.
 */
using System.Globalization;

/// <summary>The console's level-points panel: give or spend points, written to the save through the save code.</summary>
public class DrDebugLevelPoints : Behavior
{
    public InputField? inputFieldAmount;
    public Button? buttonGive;
    public Button? buttonTryUse;
    public Text? labelCurrentAmount;
    public Text? labelResult;
    public LevelPointsHandler? levelPointsHandler;
    public DremmGameDataPersistent? gameDataPersistent;

    public void Setup(LevelPointsHandler levelPointsHandler, DremmGameDataPersistent gameDataPersistent)
    {
        this.levelPointsHandler = levelPointsHandler;
        this.gameDataPersistent = gameDataPersistent;
    }

    public override void Start()
    {
        buttonGive?.OnClick.AddListener(OnButtonGive);
        buttonTryUse?.OnClick.AddListener(OnButtonTryUse);
        if (inputFieldAmount != null)
        {
            inputFieldAmount.ContentType = InputContentType.IntegerNumber;
            inputFieldAmount.Text = "0";
        }
    }

    public override void Update()
    {
        // The total is read again each frame, so it also follows points changed outside this
        // panel.
        if (labelCurrentAmount != null && levelPointsHandler != null)
            labelCurrentAmount.Value = "Level points: " + DremmAux.ScoreString(levelPointsHandler.PointsAvailable());
    }

    void Result(string message)
    {
        if (labelResult != null) labelResult.Value = "Result: " + message;
    }

    /// <summary>
    /// Accepts plain digits with an optional leading sign: "-5" gives -5. Empty text, spaces,
    /// "1,000" and values beyond int such as "2147483648" return false, and a missing field counts
    /// as empty text.
    /// </summary>
    bool TryAmount(out int n) => int.TryParse(inputFieldAmount?.Text ?? "", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

    public void OnButtonGive()
    {
        if (levelPointsHandler == null || gameDataPersistent == null) return;
        if (!TryAmount(out int n))
        {
            Result("Amount not parsable");
            return;
        }
        levelPointsHandler.AddPoints(n);
        Result("Added " + n.ToString(CultureInfo.InvariantCulture) + " level points!");
        // Saving comes after AddPoints so that the save is made with the new total in place.
        DremmLoadSave.TrySave(gameDataPersistent);
    }

    public void OnButtonTryUse()
    {
        if (levelPointsHandler == null || gameDataPersistent == null) return;
        if (!TryAmount(out int n))
        {
            Result("Amount not parsable");
            return;
        }
        // TryUse decides whether the amount can be spent; a refusal is just reported, and nothing
        // is saved.
        if (levelPointsHandler.TryUse(n))
        {
            Result("Used up " + n.ToString(CultureInfo.InvariantCulture) + " level points!");
            DremmLoadSave.TrySave(gameDataPersistent);
        }
        else Result("Failed to use up " + n.ToString(CultureInfo.InvariantCulture) + " level points");
    }
}
