/*
 * Shows the device's thermal state and the time since startup, and stamps when a warmer state was
 * last entered. Update polls the plug-in at most once per whole second for the two current labels.
 * Changes arrive separately, through the plug-in event that Start subscribes to and OnDestroy
 * drops, or as text through the proxy component. Both routes end in ThermalStateChanged, which
 * parses the state name and writes the time to the matching label.
 */
using System.Globalization;

/// <summary>The console's thermal page: the device's thermal state and uptime, and when it last entered each warmer state.</summary>
public class DrDebugThermalMonitor : Behavior
{
    const string Prefix = "NSProcessInfoThermalState";

    public Text? labelCurrentUptime;
    public Text? labelCurrentThermalState;
    public Text? labelWentToFair;
    public Text? labelWentToSerious;
    public Text? labelWentToCritical;
    /// <summary>
    /// Starts below zero so that second 0 already counts as new and the labels fill on the first
    /// update.
    /// </summary>
    int lastSecond = -1;
    /// <summary>
    /// Lets OnDestroy drop the handler only if Start ran. The event is static, so a handler left on
    /// it would keep this page referenced after its end.
    /// </summary>
    bool subscribed;

    public override void Start()
    {
        lastSecond = -1;
        BestPluginEverMade.ThermalStateChanged += OnPluginThermalState;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (subscribed) BestPluginEverMade.ThermalStateChanged -= OnPluginThermalState;
        subscribed = false;
    }

    /// <summary>
    /// Turns the value into its name so that the event and the proxy's text share one parsing path.
    /// </summary>
    void OnPluginThermalState(BestPluginEverMade.ThermalState state) => ThermalStateChanged(state.ToString());

    public override void Update()
    {
        int s = (int)MathF.Floor(Time.RealtimeSinceStartup);
        // Limits the work to one refresh per second: at 12.3 s the labels are written, at 12.9 s
        // the floor is still 12 and nothing happens.
        if (s <= lastSecond) return;
        if (labelCurrentThermalState != null) labelCurrentThermalState.Value = StateName(BestPluginEverMade.GetThermalState());
        if (labelCurrentUptime != null) labelCurrentUptime.Value = TimeSpanStringFromSeconds(s);
        lastSecond = s;
    }

    /// <summary>The state's name without the common prefix; an unnamed value keeps its number.</summary>
    static string StateName(BestPluginEverMade.ThermalState state)
    {
        var name = state.ToString();
        return name.StartsWith(Prefix, StringComparison.Ordinal) ? name.Substring(Prefix.Length) : name;
    }

    /// <summary>
    /// Drops fractions and lifts negative input to zero: 3725.8 gives 01:02:05. From 86400 seconds
    /// on, the format puts a day count in front, as in 1.00:00:00.
    /// </summary>
    public static string TimeSpanStringFromSeconds(float seconds) =>
        TimeSpan.FromSeconds(Math.Floor(Math.Max(0f, seconds))).ToString("c", CultureInfo.InvariantCulture);

    public void ThermalStateChanged(string text)
    {
        // TryParse also accepts digits, so a number without a named state passes here and is
        // caught by the missing label below.
        if (!Enum.TryParse<BestPluginEverMade.ThermalState>(text, out var state))
        {
            Log.Error("Failed to parse thermal enum string '" + text + "'");
            return;
        }
        var label = state switch
        {
            BestPluginEverMade.ThermalState.NSProcessInfoThermalStateCritical => labelWentToCritical,
            BestPluginEverMade.ThermalState.NSProcessInfoThermalStateSerious => labelWentToSerious,
            BestPluginEverMade.ThermalState.NSProcessInfoThermalStateFair => labelWentToFair,
            _ => null,
        };
        // Reached for a state that has no label of its own, and also when the matching label is
        // not assigned.
        if (label == null)
        {
            Log.Error("Unexpected new thermal state. " + state);
            return;
        }
        // Overwritten on each entry, so the label holds the latest time and not the first.
        label.Value = TimeSpanStringFromSeconds(Time.RealtimeSinceStartup);
    }

    public void PowerModeChanged(string text) => Log.Info("Power mode changed. New state=" + text);
}

/// <summary>Receives the device plug-in's change notices for the thermal page.</summary>
public class DrDebugBestPluginProxy : Behavior
{
    public DrDebugThermalMonitor? thermalMonitor;

    public void ThermalStateChanged(string text) => thermalMonitor?.ThermalStateChanged(text);

    public void PowerModeChanged(string text) => thermalMonitor?.PowerModeChanged(text);
}
