/*
 * Start caches the mesh, transform and content camera and hooks the static pre-render event, so
 * the work runs in that handler rather than in an Update. Each run rereads the vertices, refills
 * the colour and coordinate lists in vertex order and writes both back to the mesh. The DEBUG_
 * fields carry the latest points over to OnGUI, which draws the two viewport points as boxes.
 * OnDestroy ends the subscription.
 */
using System.Globalization;
using QMCommon.AR;

/// <summary>
/// Rendering experiment: before the content camera draws, the mesh's texture coordinates become
/// its vertices' own viewport positions, and the bottom vertex's view point mirrored about the
/// top vertex's height is followed down to a horizontal plane, where the hit is stored in that
/// vertex's colour for the mirror shader.
/// </summary>
public class Mirrortest : Behavior
{
    public RenderTexture? opaqueRenderTargetTexture;
    Mesh? myMesh;
    Transform? myTransform;
    Camera? myCamera;
    public int topVertex;
    public int bottomVertex = 2;
    public Vector3 DEBUG_RayHitPoint;
    public Vector3 DEBUG_OriginalMirrorPoint;
    public Vector3 DEBUG_HitPoint;
    public Vector2 DEBUG_ViewPoint;
    public Vector2 DEBUG_ViewPointMirrored;
    bool subscribed;
    CommandBuffer? grab;
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<Vector3> vertices = new();

    public override void Start()
    {
        myTransform = Transform;
        myMesh = SceneObject.GetComponent<MeshFilter>()?.Mesh;
        var content = ARContentCamera.GetInstance();
        myCamera = content?.scaledCamera;
        if (myCamera != null && opaqueRenderTargetTexture != null)
        {
            grab = new CommandBuffer(RealWorldTexture.BufferName);
            grab.Blit(BuiltinRenderTextureType.CurrentActive, opaqueRenderTargetTexture);
            myCamera.SceneObject.GetOrAddComponent<CommandBufferUtility>().Add(grab, CameraEvent.BeforeForwardAlpha, 1);
        }
        if (content != null) content.scaledObjectOrigin = Transform.Position;
        Camera.PreRender += OnCameraPreRender;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        // The static event would otherwise keep calling this component after its destruction.
        if (subscribed) Camera.PreRender -= OnCameraPreRender;
        subscribed = false;
    }

    void OnCameraPreRender(Camera camera)
    {
        // The viewport positions hold for one camera only, so a call for another camera must leave
        // the mesh alone.
        if (camera != myCamera || myMesh == null || myTransform == null || !IsAlive) return;
        myMesh.GetVertices(vertices);
        uvs.Clear();
        colors.Clear();
        float top = 0f, lastHeight = 0f;
        Vector2 bottom = default;
        for (int i = 0; i < vertices.Count; i++)
        {
            var w = myTransform.TransformPoint(vertices[i]);
            var vp = myCamera.WorldToViewportPoint(w);
            var p = new Vector2(vp.X, vp.Y);
            if (i == topVertex) top = p.Y;
            if (i == bottomVertex)
            {
                DEBUG_OriginalMirrorPoint = w;
                DEBUG_ViewPoint = p;
                bottom = p;
            }
            uvs.Add(p);
            var l = vertices[i];
            // Colour carries the vertex's local position, with alpha 1 marking it as the vertex's
            // own.
            colors.Add(new Color(l.X, l.Y, l.Z, 1f));
            lastHeight = w.Y;
        }
        // Equals 2 * top - bottom.Y: top 0.6 and bottom 0.4 give 0.8.
        var m = new Vector2(bottom.X, top - (bottom.Y - top));
        DEBUG_ViewPointMirrored = m;

        // The plane through the height of the last vertex, facing up.
        var ray = myCamera.ViewportPointToRay(new Vector3(m, 0f));
        // A nearly level ray has no usable crossing, and the division below would blow up.
        if (MathF.Abs(ray.Direction.Y) > 1e-6f)
        {
            // Origin height 2, plane height 0 and direction Y -0.5 give t = 4.
            float t = (lastHeight - ray.Origin.Y) / ray.Direction.Y;
            // Negative t puts the plane behind the ray; the unsigned compare rejects negative and
            // too large indices at once.
            if (t >= 0f && (uint)bottomVertex < (uint)colors.Count)
            {
                var h = ray.Origin + ray.Direction * t;
                Debug.DrawLine(h, h + Vector3.UnitY);
                DEBUG_HitPoint = h;
                var local = myTransform.InverseTransformPoint(h);
                // Alpha 0 tells a hit from a plain position; without a hit the vertex keeps its
                // own position and alpha 1.
                colors[bottomVertex] = new Color(local.X, local.Y, local.Z, 0f);
            }
        }
        myMesh.SetColors(colors);
        myMesh.SetUVs(0, uvs);
    }

    public override void OnGUI()
    {
        float w = Screen.Width, h = Screen.Height;
        // Viewport Y grows upwards and GUI Y downwards, hence the flip: 0.8 on a height of 1000
        // lands at 200.
        Gui.Box(new Rect(DEBUG_ViewPoint.X * w, (1f - DEBUG_ViewPoint.Y) * h, 30, 30));
        Gui.Box(new Rect(DEBUG_ViewPointMirrored.X * w, (1f - DEBUG_ViewPointMirrored.Y) * h, 30, 30));
    }
}
