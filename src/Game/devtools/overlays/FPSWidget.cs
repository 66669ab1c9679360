using System.Globalization;

/// <summary>A frame-rate meter in the engine's UI: a running average over about <see cref="averageFrameCount"/> frames.</summary>
/// <remarks>
/// It measures real frame time: the game stops its scaled time (tutorial pauses, adverts, rescans)
/// and a meter on scaled time would divide by zero there and never recover.
/// </remarks>
public class FPSWidget : Behavior
{
    public float averageFrameCount = 10f;
    public SceneObject? uiRoot;
    public Text? fpsLabel;
    float averageFPSSum;
    float averageFPSNow;
    string fpsLabelFormat = "{0}";
    public bool visible;

    public float AverageFPSNow => averageFPSNow;

    public override void Start()
    {
        if (fpsLabel != null) fpsLabelFormat = fpsLabel.Value;
        averageFPSSum = 0f;
    }

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) averageFPSNow = Average(ref averageFPSSum, averageFrameCount, 1f / dt);
        if (visible && fpsLabel != null)
        {
            try { fpsLabel.Value = string.Format(CultureInfo.InvariantCulture, fpsLabelFormat, averageFPSNow); }
            catch (FormatException) { fpsLabel.Value = averageFPSNow.ToString("F1", CultureInfo.InvariantCulture); }
        }
    }

    public void SetVisibility(bool v)
    {
        if (v) Log.Info("Setting FPS meter visible!");
        visible = v;
        uiRoot?.SetActive(v);
    }

    /// <summary>Returns sum ÷ samples and sets sum = sum − sum ÷ samples + newValue.</summary>
    public static float Average(ref float sum, float samples, float newValue)
    {
        float now = sum / samples;
        sum = sum - sum / samples + newValue;
        return now;
    }
}
