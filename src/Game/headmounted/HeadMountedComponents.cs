/// <summary>The board that shows the level's tutorial in head-mounted play.</summary>
public partial class TutorialComponent : Behavior
{
}

/// <summary>The model that follows the pulling controller; the teleport ray leaves along its forward.</summary>
public class TensionHand : Behavior
{
    public MeshRenderer? tensionHandMarker;
    public MeshRenderer? hoverHandMarker;
}

/// <summary>Designer values of the tension-hand model's grow animation.</summary>
[Serializable]
public class TensionHandSettings
{
    public float maxScale = 1.2f;
    public float timeToScaleUp = 0.2f;
}

/// <summary>The platform the birds wait on; it travels with the player from point to point.</summary>
public class TavolinComponentBirdPlatform : Behavior
{
    public SceneObject? highLight;
    public Transform[] birdPositions = Array.Empty<Transform>();
}

/// <summary>A shader variant warmed up at start-up.</summary>
[Serializable]
public class TavolinShaderVariant
{
    public Shader? shader;
    public int passType;
    public string[] keywords = Array.Empty<string>();
}
