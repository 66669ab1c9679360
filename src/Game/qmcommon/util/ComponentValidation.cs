namespace QMCommon;

/// <summary>Checks of designer-set references.</summary>
public static class ComponentValidation
{
    /// <summary>
    /// When the reference is missing (null, or a destroyed engine object), logs it, switches the
    /// component off and answers true.
    /// </summary>
    public static bool DisableIfNull(Behavior component, object? attributeValue, string attributeName)
    {
        if (!IsMissing(attributeValue)) return false;
        Log.Info("Attribute \"" + attributeName + "\" on \"" + component + "\" is null - disabling component");
        component.Enabled = false;
        return true;
    }

    /// <summary>Does nothing in this build.</summary>
    public static void FailIfNull(Component component, object? attributeValue, string attributeName) { }

    static bool IsMissing(object? value) => value is null || (value is EngineObject o && !o.IsAlive);
}

/// <summary>Keeps its scene object across scene loads.</summary>
public class DontDestroyOnLoad : Behavior
{
    public override void Awake()
    {
        EngineObject.DontDestroyOnLoad(SceneObject);
    }
}
