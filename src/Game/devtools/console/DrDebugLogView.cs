/// <summary>The developer log view.</summary>
public partial class DrDebugLogView
{
    /// <summary>
    /// Raised when the view lists a message mentioning "infinity or nan"; the block pool's positioned
    /// take-out reads it to write its step-by-step diagnostics.
    /// </summary>
    public static bool highQualityCode;
}
