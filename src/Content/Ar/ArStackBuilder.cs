using System.Numerics;
using Engine;
using Platform.ArFramework;
using QMCommon.AR;

namespace Content.Ar;

/// <summary>
/// The AR stack's designer data in code: the set-up template with its configuration, the basic AR
/// objects, the three platform rigs, the content camera, the camera-image grab, the probe manager
/// and the desktop's fake room.
/// </summary>
public static class ArStackBuilder
{
    /// <summary>The layer of the desktop's fake world; only the fake world camera draws it.</summary>
    public const int FakeWorldLayer = 30;
    public const string FakeWorldLayerName = "AR Fake World";
    public const string ConfigPath = "ar/arconfig.json";

    /// <summary>Field of view of the tracked cameras (the fake world camera uses the same lens).</summary>
    public const float TrackedFieldOfView = 60f;

    /// <summary>The configuration from the data folder (the record's defaults where a field is left out).</summary>
    public static ARConfig LoadConfig(string path = ConfigPath)
    {
        var config = new ARConfig();
        var text = Resources.LoadText(path) ?? throw new InvalidDataException($"{path}: the AR configuration file is missing");
        try { JsonRecords.FromJsonOverwrite(text, config); }
        catch (JsonRecordException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
        if (config.numberOfEnvironmentProbes < 0) throw new InvalidDataException($"{path}: numberOfEnvironmentProbes: must not be negative");
        if (config.probeSmoothness < 1) throw new InvalidDataException($"{path}: probeSmoothness: needs at least one probe per smoothed probe");
        if (!(config.contentScalerScale > 0)) throw new InvalidDataException($"{path}: contentScalerScale: must be above 0");
        return config;
    }

    /// <summary>The set-up template: hand its <see cref="ARSetup"/> to <see cref="ARSetup.Create"/>.</summary>
    public static ARSetup BuildSetupTemplate(ARConfig config, FakeRoomData room)
    {
        LayerMask.SetLayerName(FakeWorldLayer, FakeWorldLayerName);
        var go = SceneObject.CreateTemplate("AR set-up");
        var fidelity = go.AddComponent<FidelityAR>();
        fidelity.basicARTemplate = BuildBasicAR(room);
        fidelity.contentCameraTemplate = BuildContentCamera();
        fidelity.videoGrabTemplate = BuildVideoGrab();
        fidelity.probeManagerTemplate = BuildProbeManager();
        var setup = go.AddComponent<ARSetup>();
        setup.fidelityAR = fidelity;
        setup.config = config;
        return setup;
    }

    /// <summary>The basic AR objects: the AR camera with its rigs, the reset handler (before the surface tracker) and the device front ends.</summary>
    public static SceneObject BuildBasicAR(FakeRoomData room)
    {
        var go = SceneObject.CreateTemplate("AR");
        var camera = go.AddComponent<ARCamera>();
        camera.androidRigTemplate = BuildAndroidRig();
        camera.iosRigTemplate = BuildIosRig();
        camera.standaloneRigTemplate = BuildStandaloneRig(room);
        go.AddComponent<ARSessionHandler>();
        go.AddComponent<SurfaceTracker>();
        go.AddComponent<ARTouch>();
        go.AddComponent<PointCloud>();
        go.AddComponent<ARLightEstimate>();
        return go;
    }

    static Camera TrackedCamera(SceneObject rig)
    {
        var go = new SceneObject("AR Camera", rig.Transform);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = TrackedFieldOfView;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 100f;
        cam.Depth = 0;
        return cam;
    }

    public static SceneObject BuildAndroidRig()
    {
        var rig = SceneObject.CreateTemplate("Phone AR rig");
        rig.AddComponent<PhoneArSessionComponent>();
        var cam = TrackedCamera(rig);
        cam.SceneObject.AddComponent<PhoneArPoseDriver>();
        cam.SceneObject.AddComponent<PhoneArBackground>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        return rig;
    }

    public static SceneObject BuildIosRig()
    {
        var rig = SceneObject.CreateTemplate("Anchor AR rig");
        rig.AddComponent<AnchorArCameraManager>();
        var cam = TrackedCamera(rig);
        cam.SceneObject.AddComponent<AnchorArPoseDriver>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        return rig;
    }

    /// <summary>
    /// The desktop rig: the fly camera and the fake world spawner on the root, the tracked camera as
    /// its first child (it takes the pitch), and the fake world camera that draws the camera feed.
    /// </summary>
    public static SceneObject BuildStandaloneRig(FakeRoomData room)
    {
        var rig = SceneObject.CreateTemplate("Desktop AR rig");
        var fly = rig.AddComponent<StandaloneCamera>();
        // Mouse up looks up.
        fly.mouseYInverter = -1f;
        var spawner = rig.AddComponent<StandaloneWorldSpawner>();
        spawner.scaleReferenceTemplate = BuildFakeRoom(room);

        var tracked = TrackedCamera(rig);
        // The feed is already on screen: the tracked camera draws over it without clearing.
        tracked.ClearFlags = CameraClearFlags.Depth;

        var worldGo = new SceneObject("StandaloneWorld camera", rig.Transform);
        var world = worldGo.AddComponent<Camera>();
        world.FieldOfView = TrackedFieldOfView;
        world.NearClipPlane = 0.05f;
        world.FarClipPlane = 100f;
        world.Depth = -10;
        world.CullingMask = 1 << FakeWorldLayer;
        world.ClearFlags = CameraClearFlags.SolidColor;
        world.BackgroundColor = Color.FromBytes(40, 40, 44);
        var follow = worldGo.AddComponent<StandaloneWorldCamera>();
        follow.sourceCamera = tracked.Transform;
        follow.heightOffset = spawner.heightOffset;
        var lens = rig.AddComponent<StandaloneLens>();
        lens.cameras = [tracked, world];
        lens.shortSideFieldOfView = TrackedFieldOfView;
        return rig;
    }

    /// <summary>The content camera: draws the game content over the feed, following the tracked camera scaled.</summary>
    public static SceneObject BuildContentCamera()
    {
        var go = SceneObject.CreateTemplate("AR content camera");
        var cam = go.AddComponent<Camera>();
        cam.Depth = 10;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 100f;
        cam.FieldOfView = TrackedFieldOfView;
        go.Tag = "MainCamera";
        var content = go.AddComponent<ARContentCamera>();
        content.scaledContentCamera = cam;
        return go;
    }

    public static SceneObject BuildVideoGrab()
    {
        var go = SceneObject.CreateTemplate("AR camera image");
        var grab = go.AddComponent<RealWorldTexture>();
        grab.targetTexture = new RenderTexture(256, 256, 0) { Name = "AR camera image" };
        grab.autoStart = false;
        return go;
    }

    public static SceneObject BuildProbeManager()
    {
        var go = SceneObject.CreateTemplate("AR environment probes");
        go.AddComponent<SmoothEnvironmentProbeManager>();
        return go;
    }

    /// <summary>
    /// The fake room: boxes for floor, walls and furniture on the fake world layer, and under
    /// "Surfaces" one flat four-vertex quad per surface, just above the face it lies on. The room
    /// is the camera feed, so the game's lights must not light it (the light estimate reads it
    /// back): its shading is baked into the boxes and drawn unlit.
    /// </summary>
    public static SceneObject BuildFakeRoom(FakeRoomData data)
    {
        var room = SceneObject.CreateTemplate(string.IsNullOrEmpty(data.name) ? "Fake room" : data.name);
        var shader = Shader.Find("Unlit/Color");
        var cube = ShadedBox();
        var materials = new Dictionary<string, Material>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in data.pieces)
        {
            var go = new SceneObject(p.name, room.Transform);
            go.Transform.LocalPosition = p.position;
            go.Transform.LocalScale = p.size;
            go.AddComponent<MeshFilter>().SharedMesh = cube;
            if (!materials.TryGetValue(p.color, out var mat))
            {
                FakeRoomData.TryColor(p.color, out var color);
                mat = new Material(shader) { Name = "Fake room " + p.color, Color = color };
                materials.Add(p.color, mat);
            }
            go.AddComponent<MeshRenderer>().SharedMaterial = mat;
            // Furniture and walls stop a tap before it reaches a surface behind them.
            go.AddComponent<BoxCollider>();
        }
        var surfaces = new SceneObject("Surfaces", room.Transform);
        var quad = FakeSurfaceQuad();
        foreach (var s in data.Surfaces)
        {
            var go = new SceneObject(s.name, surfaces.Transform);
            go.Transform.LocalPosition = s.position;
            // The quad's x-y plane laid flat: local y becomes world z, so its scale is (width, depth).
            go.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
            go.Transform.LocalScale = new Vector3(s.width, s.depth, 1f);
            go.AddComponent<MeshFilter>().SharedMesh = quad;
            go.AddComponent<MeshCollider>().SharedMesh = quad;
        }
        room.SetLayerRecursively(FakeWorldLayer);
        return room;
    }

    /// <summary>A unit box whose vertex colours hold a fixed room light: a soft key from above and in front, and fill.</summary>
    static Mesh ShadedBox()
    {
        var box = Mesh.CreateBox(1f);
        box.Name = "Fake room box";
        var normals = box.Normals;
        var key = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));
        var colors = new Color[normals.Length];
        for (int i = 0; i < normals.Length; i++)
        {
            float shade = 0.62f + 0.38f * MathF.Max(0f, Vector3.Dot(normals[i], key));
            colors[i] = new Color(shade, shade, shade, 1f);
        }
        box.SetColors(colors);
        return box;
    }

    /// <summary>A unit quad in the x-y plane whose vertices 0, 2, 1, 3 run round its outline.</summary>
    public static Mesh FakeSurfaceQuad()
    {
        var m = new Mesh("Fake surface quad");
        m.SetVertices(new Vector3[] { new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) });
        m.SetTriangles(new[] { 0, 2, 1, 0, 1, 3 }, 0);
        m.RecalculateNormals();
        return m;
    }
}
