using QMCommon.AR;

/// <summary>
/// Puts the camera image on a mesh so that it blends with the real world: each vertex takes as UV
/// where it shows in the view, so the mesh shows the part of the image behind it.
/// </summary>
public class ApplyScreenshotAndUVs : Behavior
{
    public enum CameraType
    {
        ARCamera = 0,
        ContentCamera = 1,
    }

    public MeshRenderer? targetRenderer;
    public MeshFilter? sourceMeshFilter;
    public MeshFilter? targetMeshFilter;
    public Transform? sourceTransform;
    public bool autoApply;
    public bool continousUpdate;
    public bool autoSetup;
    public CameraType cameraType;
    public Mesh? myMesh;
    readonly List<Vector2> uvs = new();

    public override void Awake()
    {
        if (autoSetup) AutoFill();
        FetchMesh();
    }

    public void AutoFill()
    {
        targetRenderer = GetComponent<MeshRenderer>();
        sourceMeshFilter = GetComponent<MeshFilter>();
        targetMeshFilter = sourceMeshFilter;
        sourceTransform = Transform;
    }

    public void FetchMesh()
    {
        if (myMesh != null || sourceMeshFilter?.SharedMesh == null) return;
        myMesh = Instantiate(sourceMeshFilter.SharedMesh);
        if (targetMeshFilter != null) targetMeshFilter.SharedMesh = myMesh;
    }

    public override void Start()
    {
        if (!autoApply) return;
        var grab = RealWorldTexture.GetInstance();
        if (grab == null) return;
        SceneObject.SetActive(false);
        grab.GrabNextFrame(OnFrameGrabbed);
    }

    public void OnFrameGrabbed(RenderTexture texture)
    {
        SceneObject.SetActive(true);
        ApplyTextureToMaterial(texture);
        UpdateUVs();
        if (continousUpdate) RealWorldTexture.GetInstance()?.GrabNextFrame(OnFrameGrabbedEmpty);
    }

    /// <summary>Each later image only asks for the next, which keeps the grab texture live.</summary>
    public void OnFrameGrabbedEmpty(RenderTexture texture) => RealWorldTexture.GetInstance()?.GrabNextFrame(OnFrameGrabbedEmpty);

    public void ApplyTextureToMaterial(Texture texture)
    {
        if (targetRenderer == null) return;
        var m = targetRenderer.Material;
        if (m == null) return;
        m.MainTexture = texture;
        targetRenderer.SharedMaterial = m;
    }

    Camera? ViewCamera() => cameraType == CameraType.ARCamera
        ? ARCamera.GetInstance()?.GetARCamera()
        : ARContentCamera.GetInstance()?.scaledCamera;

    public void UpdateUVs()
    {
        var cam = ViewCamera();
        if (myMesh == null || cam == null) return;
        var from = sourceTransform != null ? sourceTransform : Transform;
        var v = myMesh.Vertices;
        uvs.Clear();
        for (int i = 0; i < v.Length; i++)
        {
            var p = cam.WorldToViewportPoint(from.TransformPoint(v[i]));
            uvs.Add(new Vector2(p.X, p.Y));
        }
        myMesh.SetUVs(0, uvs);
    }

    public override void LateUpdate()
    {
        if (continousUpdate) UpdateUVs();
    }
}

/// <summary>Shows the live camera image on a mesh through the AR background's own material, the UVs following the view.</summary>
public class ApplyVideoStreamAndUVs : Behavior
{
    public MeshRenderer? m_renderer;
    public MeshFilter? m_sourceMeshFilter;
    public MeshFilter? m_destMeshFilter;
    public Transform? m_sourceTransform;
    public Mesh? m_mesh;
    public bool waitToApply = true;
    readonly List<Vector2> uvs = new();

    public override void Start()
    {
        if (m_sourceMeshFilter?.SharedMesh == null) return;
        m_mesh = Instantiate(m_sourceMeshFilter.SharedMesh);
        if (m_destMeshFilter != null) m_destMeshFilter.SharedMesh = m_mesh;
    }

    public override void Update()
    {
        if (!waitToApply || m_renderer == null) return;
        var material = BackgroundMaterial();
        if (material == null) return;
        m_renderer.SharedMaterial = material;
        waitToApply = false;
    }

    /// <summary>The camera feed's material: on the desktop the feed presenter's grading material on the tracked camera's rig.</summary>
    static Material? BackgroundMaterial()
    {
        var cam = ARCamera.GetInstance()?.GetARCamera();
        var root = ARCamera.GetInstance()?.GetRootObject();
        if (cam == null || root == null) return null;
        foreach (var b in root.GetComponents<Behavior>())
            if (b is IBackgroundRenderer feed && feed.BackgroundMaterial != null) return feed.BackgroundMaterial;
        return null;
    }

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (m_mesh == null || cam == null) return;
        var from = m_sourceTransform != null ? m_sourceTransform : Transform;
        var v = m_mesh.Vertices;
        uvs.Clear();
        for (int i = 0; i < v.Length; i++)
        {
            var p = cam.WorldToViewportPoint(from.TransformPoint(v[i]));
            uvs.Add(new Vector2(p.X, p.Y));
        }
        m_mesh.SetUVs(0, uvs);
    }
}

/// <summary>What draws the camera image behind the game and with which material.</summary>
public interface IBackgroundRenderer
{
    Material? BackgroundMaterial { get; }
}

/// <summary>Copies the opaque picture of the main camera, before transparent geometry, into a texture.</summary>
public class RenderOpaqueIntoTexture : Behavior
{
    public RenderTexture? targetTexture;

    public override void Start()
    {
        var cam = Camera.Main;
        if (cam == null || targetTexture == null) return;
        var buffer = new CommandBuffer { Name = "Grab AR feed" };
        buffer.Blit(BuiltinRenderTextureType.CurrentActive, targetTexture);
        var utility = cam.SceneObject.GetComponent<CommandBufferUtility>() ?? cam.SceneObject.AddComponent<CommandBufferUtility>();
        utility.Add(buffer, CameraEvent.BeforeForwardAlpha, 1);
        cam.ForceIntoRenderTexture = true;
    }
}

/// <summary>Turns this object (a skybox camera) with the AR camera, late in every frame.</summary>
public class SkyboxCamera : Behavior
{
    public Transform? arCameraTransform;
    public Transform? myTransform;

    public override void LateUpdate()
    {
        myTransform ??= Transform;
        if (arCameraTransform == null || !arCameraTransform.IsAlive)
            arCameraTransform = ARCamera.GetInstance()?.GetARCamera()?.Transform;
        if (arCameraTransform != null) myTransform.Rotation = arCameraTransform.Rotation;
    }
}
