namespace Dremm.TestSupport;

/// <summary>A fact that needs a window: skipped, with the reason, when there is no display and no Xvfb to start one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (File.Exists("/usr/bin/Xvfb") || File.Exists("/usr/local/bin/Xvfb")) return;
        Skip = "needs a display: none is set and Xvfb is not installed (apt-get install xvfb)";
    }
}
