// TEMPORARY: engine services that aiming and the preview call and that the engine does not offer
// yet (drawing, screen, queries, gravity). They keep the announced names
// and signatures so that the callers stay as they are; delete this file when the engine has them
// (the compiler reports each one that then exists twice).
namespace Engine
{
    public enum QueryTriggerInteraction
    {
        UseGlobal = 0,
        Ignore = 1,
        Collide = 2,
    }

    public struct RaycastHit
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Distance;
        public Collider? Collider;
    }

    public static class Physics
    {
        public static Vector3 Gravity = new(0f, -9.81f, 0f);

        public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance,
            int layerMask, QueryTriggerInteraction queryTriggerInteraction)
        {
            hitInfo = default;
            return false;
        }
    }

    public static class Screen
    {
        public static int Width = 1280;
        public static int Height = 720;
    }

    public static class Graphics
    {
        public static int DrawCalls;
        public static int InstancedDrawCalls;

        public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera, int submeshIndex,
            MaterialPropertyBlock? properties, ShadowCastingMode castShadows, bool receiveShadows = true) => DrawCalls++;

        public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count = -1,
            MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
            int layer = 0, Camera? camera = null) => InstancedDrawCalls++;
    }

    public static class PendingEngineExtensions
    {
        public static void SetColor(this MaterialPropertyBlock block, int id, Color value) => block.SetFloat(id, value.A);

        public static Vector3 GetPosition(this LineRenderer line, int index) => line.Positions[index];
    }
}
