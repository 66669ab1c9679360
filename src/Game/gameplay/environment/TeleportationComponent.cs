public enum TeleportationPointState
{
    Idle = 0,
    Hover = 1,
    Current = 2,
}

/// <summary>A teleport point block: a place from which a head-mounted player can play.</summary>
public partial class TeleportationComponent : Behavior
{
    public TavolinComponentLevelBlock levelBlock = null!;
    public SceneObject? regularMarkerGeo;
    public SceneObject? arrowIconGeo;
    public SceneObject? hoverVisual;
    public bool useCustomPlacement;
    /// <summary>Where the head-mounted bird platform stands, in the point's local frame.</summary>
    public Vector3 birdPlatformOffset = new(4.25f, -15.5f, 7.5f);
    /// <summary>The platform's extra rotation relative to the point (Euler degrees).</summary>
    public Vector3 birdPlatformRotation = new(0f, -90f, 0f);
    public bool hidden;
    public TeleportationPointState state;
    public TeleportationPointState? prevState;
}

public partial class TeleportationHandler
{
    /// <summary>Hides a point: no marker shown and no collider that a bird or the preview could hit.</summary>
    public static void HidePoint(TeleportationComponent point)
    {
        var col = point.levelBlock != null ? point.levelBlock.col : null;
        if (col != null) col.Enabled = false;
        point.arrowIconGeo?.SetActive(false);
        point.regularMarkerGeo?.SetActive(false);
        point.hoverVisual?.SetActive(false);
        point.hidden = true;
    }
}
