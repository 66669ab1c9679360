/// <summary>The purchase panel's designer objects; <see cref="world"/> is the world on offer, set by world select.</summary>
[Serializable]
public class BuyWorldGameStateData
{
    public SceneObject? root;
    public TextMesh? descriptionLabel;
    /// <summary>Element 0 is the one the purchase sounds play on.</summary>
    public BuyWorldButton[] buttons = Array.Empty<BuyWorldButton>();
    public SceneObject? confirmButton;
    public SceneObject? cancelButton;
    public SceneObject? resultButton;
    /// <summary>Where the panel stands, one per world.</summary>
    public Transform?[] placements = Array.Empty<Transform?>();
    /// <summary>The world's display name, one localisation key per world.</summary>
    public string[] placementsLocalizationStringID = Array.Empty<string>();
    public Text? coinCountText;
    public WorldUIAlignmentHandlerData worldUIAlignData = new();
    public WorldType world;
}
