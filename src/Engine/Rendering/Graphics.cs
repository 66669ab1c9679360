using System.Numerics;

namespace Engine;

/// <summary>
/// Drawing without scene objects. <see cref="DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?, bool, bool)"/>
/// and <see cref="DrawMeshInstanced"/> queue a draw for the cameras of this frame (values copied
/// at the call); <see cref="Blit(Texture?, RenderTexture?, Material?)"/> runs at once.
/// </summary>
public static class Graphics
{
    /// <summary>The most instances one instanced draw takes.</summary>
    public const int MaxInstances = 1023;

    /// <summary>Draws the mesh in this frame for every camera that sees the layer (only <paramref name="camera"/> when given).</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int submeshIndex = 0,
        MaterialPropertyBlock? properties = null, bool castShadows = true, bool receiveShadows = true)
    {
        if (mesh == null || material == null || !mesh.IsAlive || !material.IsAlive) return;
        RenderPipeline.Queue(mesh, submeshIndex, material, matrix, 1, null, layer, camera, properties,
            castShadows ? ShadowCastingMode.On : ShadowCastingMode.Off, receiveShadows);
    }

    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera, int submeshIndex,
        MaterialPropertyBlock? properties, ShadowCastingMode castShadows, bool receiveShadows = true)
    {
        if (mesh == null || material == null || !mesh.IsAlive || !material.IsAlive) return;
        RenderPipeline.Queue(mesh, submeshIndex, material, matrix, 1, null, layer, camera, properties, castShadows, receiveShadows);
    }

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer, Camera? camera = null) =>
        DrawMesh(mesh, MathX.TRS(position, rotation, Vector3.One), material, layer, camera);

    /// <summary>Draws up to <see cref="MaxInstances"/> copies of a mesh in one draw (the game uses at most 128).</summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count = -1,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
        int layer = 0, Camera? camera = null)
    {
        if (mesh == null || material == null || matrices == null || !mesh.IsAlive || !material.IsAlive) return;
        if (count < 0) count = matrices.Length;
        count = Math.Min(Math.Min(count, matrices.Length), MaxInstances);
        if (count <= 0) return;
        RenderPipeline.Queue(mesh, submeshIndex, material, Matrix4x4.Identity, count, matrices, layer, camera, properties, castShadows, receiveShadows);
    }

    /// <summary>Copies a texture (or the screen when null) into a render texture (the screen when null), optionally through a material.</summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material? material = null) =>
        RenderPipeline.Blit(source, dest, material);

    public static void Blit(Texture? source, Material material) => RenderPipeline.Blit(source, RenderTexture.Active, material);

    public static void Blit(Texture? source, RenderTexture? dest, Vector2 scale, Vector2 offset) =>
        RenderPipeline.Blit(source, dest, null);

    /// <summary>Runs a command buffer now, outside any camera.</summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer) => RenderPipeline.ExecuteNow(buffer);

    /// <summary>Covers a camera's view (or the screen) with a colour in the unit square, like a fade.</summary>
    public static void DrawFullScreenQuad(Color color, Material? material = null)
    {
        GL.PushMatrix();
        (material ?? RenderPipeline.OverlayMaterial).SetPass(0);
        GL.LoadOrtho();
        GL.Begin(GL.QUADS);
        GL.Color(color);
        GL.Vertex3(0, 0, 0);
        GL.Vertex3(0, 1, 0);
        GL.Vertex3(1, 1, 0);
        GL.Vertex3(1, 0, 0);
        GL.End();
        GL.PopMatrix();
    }
}

/// <summary>A vertex of an immediate-mode shape.</summary>
internal struct ImmediateVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 Uv;
}

/// <summary>
/// Immediate-mode shapes drawn at once into the current target: inside a camera's post-render
/// hook, over that camera's picture. After <see cref="LoadOrtho"/> positions are in the unit
/// square (0,0 bottom-left to 1,1 top-right) and depth is ignored; otherwise they are world
/// positions seen by the current camera, through the current matrix.
/// </summary>
public static class GL
{
    public const int LINES = 1;
    public const int LINE_STRIP = 2;
    public const int TRIANGLES = 4;
    public const int TRIANGLE_STRIP = 5;
    public const int QUADS = 7;

    internal static Material? currentMaterial;
    internal static readonly ImmediateVertex[] vertices = new ImmediateVertex[4096];
    internal static int vertexCount;
    internal static int mode;
    internal static bool ortho;
    internal static Matrix4x4 model = Matrix4x4.Identity;
    internal static Matrix4x4? projection;
    static Color color = Engine.Color.White;
    static Vector2 uv;
    static readonly Stack<(bool, Matrix4x4, Matrix4x4?)> stack = new();
    static bool inBegin;

    public static void PushMatrix() => stack.Push((ortho, model, projection));

    public static void PopMatrix()
    {
        if (stack.Count == 0) return;
        (ortho, model, projection) = stack.Pop();
    }

    /// <summary>The unit square over the whole target (0,0 bottom-left, 1,1 top-right).</summary>
    public static void LoadOrtho()
    {
        ortho = true;
        model = Matrix4x4.Identity;
        projection = null;
    }

    /// <summary>World positions through the current camera's view.</summary>
    public static void LoadIdentity()
    {
        ortho = false;
        model = Matrix4x4.Identity;
    }

    public static void LoadProjectionMatrix(Matrix4x4 m)
    {
        ortho = false;
        projection = m;
    }

    public static void MultMatrix(Matrix4x4 m) => model = m * model;

    public static void Begin(int primitive)
    {
        mode = primitive;
        vertexCount = 0;
        inBegin = true;
    }

    public static void Color(Color c) => color = c;

    public static void TexCoord2(float x, float y) => uv = new Vector2(x, y);

    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    public static void Vertex(Vector3 v)
    {
        if (!inBegin || vertexCount >= vertices.Length) return;
        vertices[vertexCount++] = new ImmediateVertex { Position = v, Color = color, Uv = uv };
    }

    /// <summary>Draws what was given since <see cref="Begin"/>.</summary>
    public static void End()
    {
        if (!inBegin) return;
        inBegin = false;
        if (vertexCount > 0) RenderPipeline.DrawImmediate();
        vertexCount = 0;
    }

    /// <summary>Clears the current target now.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor) =>
        RenderPipeline.ClearNow(clearDepth, clearColor, backgroundColor);

    /// <summary>After each hook: shapes left open are dropped and the matrix state is reset.</summary>
    internal static void EndHook()
    {
        inBegin = false;
        vertexCount = 0;
        stack.Clear();
        ortho = false;
        model = Matrix4x4.Identity;
        projection = null;
        color = Engine.Color.White;
    }
}

/// <summary>Lines for developer views: drawn by every camera while <see cref="LinesVisible"/> is on.</summary>
public static class Debug
{
    internal struct Line
    {
        public Vector3 A, B;
        public Color Color;
        public float Until;
        public bool DepthTest;
    }

    internal static readonly List<Line> lines = new();

    /// <summary>Whether debug lines are drawn (the game turns this on in developer mode).</summary>
    public static bool LinesVisible { get; set; }

    /// <summary>A line for <paramref name="duration"/> seconds of game time (0: this frame only).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        RenderPipeline.EnsureHooked();
        if (lines.Count >= 16384) return;
        lines.Add(new Line { A = start, B = end, Color = color, Until = Time.TimeSinceStart + MathF.Max(0f, duration), DepthTest = depthTest });
    }

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Engine.Color.White);

    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = true) =>
        DrawLine(start, start + dir, color, duration, depthTest);

    public static void DrawRay(Vector3 start, Vector3 dir) => DrawRay(start, dir, Engine.Color.White);

    /// <summary>Drops the lines whose time is up (at the end of each frame).</summary>
    internal static void Expire()
    {
        float now = Time.TimeSinceStart;
        int w = 0;
        for (int r = 0; r < lines.Count; r++)
        {
            var l = lines[r];
            if (l.Until > now) lines[w++] = l;
        }
        lines.RemoveRange(w, lines.Count - w);
    }
}
