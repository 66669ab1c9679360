/*
 * Keeps a slider, a number field and the AR content camera's scale in step. Start binds the
 * controls first, then copies the camera's scale into them and subscribes to its changes. Edits go
 * out through SetScale, and changes come back through OnScaleChanged, which writes both controls
 * without notifying so that the update does not set the scale again.
 */
using System.Globalization;
using QMCommon.AR;

/// <summary>The console's content-scale panel: a slider and a number field bound both ways to the AR content camera's scale.</summary>
public class DrDebugContentScaling : Behavior
{
    public Slider? scaleSlider;
    public InputField? inputField;
    ARContentCamera? subscribedTo;

    public override void Start()
    {
        if (scaleSlider != null)
        {
            scaleSlider.MinValue = 0.01f;
            scaleSlider.MaxValue = 1f;
            scaleSlider.OnValueChanged.AddListener(OnContentScaling);
        }
        if (inputField != null)
        {
            inputField.ContentType = InputContentType.DecimalNumber;
            inputField.OnEndEdit.AddListener(OnTextInputChange);
        }
        var camera = ARContentCamera.GetInstance();
        // Without a camera the controls stay bound but no subscription is made; later edits look
        // the camera up afresh.
        if (camera == null) return;
        scaleSlider?.SetValueWithoutNotify(camera.cameraScale);
        inputField?.SetTextWithoutNotify(camera.cameraScale.ToString(CultureInfo.InvariantCulture));
        camera.OnScaleChanged += OnScaleChanged;
        subscribedTo = camera;
    }

    public override void OnDestroy()
    {
        // Unsubscribes from the camera remembered in Start, not from whatever GetInstance would
        // return now.
        if (subscribedTo != null && subscribedTo.IsAlive) subscribedTo.OnScaleChanged -= OnScaleChanged;
        subscribedTo = null;
    }

    public void OnContentScaling(float v)
    {
        ARContentCamera.GetInstance()?.SetScale(v);
        inputField?.SetTextWithoutNotify(v.ToString(CultureInfo.InvariantCulture));
    }

    public void OnTextInputChange(string text)
    {
        // Parsing is culture-independent: "0.5" passes and "0,5" fails. "NaN" parses as a float,
        // so the finite check is what rejects it.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            Log.Error("Failed to parse float from scale input field. Only allows float values");
            return;
        }
        ARContentCamera.GetInstance()?.SetScale(value);
        if (scaleSlider != null) scaleSlider.Value = value;
    }

    void OnScaleChanged(object? sender, ARContentCamera.ScaleEventArgs e)
    {
        scaleSlider?.SetValueWithoutNotify(e.Scale);
        inputField?.SetTextWithoutNotify(e.Scale.ToString(CultureInfo.InvariantCulture));
    }
}
