/// <summary>
/// A pooled score pop-up. The presentation hub animates it over its lifetime: the text rises, moves
/// and fades, the effect part scales; the text itself comes from the template.
/// </summary>
public partial class ScoreEffectComponent : Behavior
{
    /// <summary>Index of its pool in the hub's pop-up lookup (from 1 up).</summary>
    public int prefabPoolToken;
    /// <summary>The part that is scaled.</summary>
    public Transform? effectTransform;
    /// <summary>The text that is moved and faded.</summary>
    public TextMesh? scoreText;
    /// <summary>Lifetime in seconds of scaled time.</summary>
    public float stayAliveForSeconds = 1f;
    /// <summary>Curves over normalised time 0..1: text opacity, uniform scale, local z and local y offset of the text.</summary>
    public AnimationCurve alphaAnimation = new();
    public AnimationCurve scaleAnimation = new();
    public AnimationCurve forwardAnimation = new();
    public AnimationCurve heightAnimation = new();
    /// <summary>0 at spawn, 1 at the end.</summary>
    public float elapsedTimeNormalized;

    /// <summary>Whether the hub is animating this copy now (a reissued copy starts over in place).</summary>
    [NonSerialized] internal bool isActive;
}
