/// <summary>
/// Whether the game runs in developer mode (the executable's --dev, or the developer launcher).
/// Outside it no developer tool is created and no developer key acts.
/// </summary>
public static class DeveloperMode
{
    public static bool Enabled;
}
