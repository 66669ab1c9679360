using System.Globalization;

/// <summary>Small helpers shared by the phone application and the gameplay core.</summary>
public static partial class DremmAux
{
    /// <summary>
    /// The hits of the last <see cref="GetClosestColliderToTouch"/>, made once and reused by every
    /// call: a second call overwrites the first's hits. Room for a ray through a whole tower behind a
    /// board, so that the board's button is never among the hits left out.
    /// </summary>
    public static readonly RayHit[] hitInfo = new RayHit[64];

    /// <summary>
    /// Where the menus are seen through: the scaled content camera of the AR layer once it exists;
    /// until something sets this, the main camera.
    /// </summary>
    internal static Func<Camera?>? contentCamera;

    /// <summary>The score with group separators in the invariant form ("N0"): 1234567 is "1,234,567".</summary>
    public static string ScoreString(int score) => score.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The table index of a block kind: kinds numbered from 1000 up are folded back onto the low
    /// indices (the golden egg, 1000, shares row 0).
    /// </summary>
    public static int PatchBlockTypeIndex(BlockType originalBlockType) => PatchBlockTypeIndex((int)originalBlockType);

    public static int PatchBlockTypeIndex(int originalBlockType) =>
        originalBlockType >= 1000 ? originalBlockType - 1000 : originalBlockType;

    /// <summary>
    /// Casts a ray from the content camera through the pointer into <see cref="hitInfo"/> and returns
    /// the index of the hit a menu answers to (see <see cref="ClosestHit"/>), or −1 when nothing is
    /// hit. Read the collider from <see cref="hitInfo"/> before the next call.
    /// </summary>
    public static int GetClosestColliderToTouch()
    {
        var camera = contentCamera != null ? contentCamera() : Camera.Main;
        if (camera == null) return -1;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        int count = PhysicsQueries.RaycastNonAlloc(ray, hitInfo, float.PositiveInfinity, LayerMask.DefaultRaycastLayers);
        return ClosestHit(hitInfo, count);
    }

    /// <summary>
    /// The index of the hit nearest to its collider's origin (squared distance; the earlier one on a
    /// tie), so a button in front of a board wins over the board; −1 for none. A hit on a button
    /// wins over every hit on something else: the level's blocks and pigs stand behind and through
    /// the boards, and a plank whose middle lies near where the ray passes would otherwise take the
    /// tap meant for the button drawn in front of it.
    /// </summary>
    internal static int ClosestHit(RayHit[] hits, int count)
    {
        count = Math.Min(count, hits.Length);
        int best = ClosestHit(hits, count, buttonsOnly: true);
        return best >= 0 ? best : ClosestHit(hits, count, buttonsOnly: false);
    }

    static int ClosestHit(RayHit[] hits, int count, bool buttonsOnly)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var collider = hits[i].collider;
            if (collider == null) continue;
            if (buttonsOnly && collider.SceneObject.GetComponentInParent<TavolinButton>() == null) continue;
            float d = (hits[i].point - collider.Transform.Position).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
