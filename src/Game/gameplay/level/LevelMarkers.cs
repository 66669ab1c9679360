/// <summary>Marks the golden egg block of a level template.</summary>
public class DremmComponentGoldenEgg : Component
{
}

/// <summary>One star of the score board or of a level button.</summary>
public class TavolinComponentStar : Component
{
    public SceneObject? starFX;
    public MeshRenderer? meshRenderer;
    public Animator? animator;
    public string audioEventName = "";
}
