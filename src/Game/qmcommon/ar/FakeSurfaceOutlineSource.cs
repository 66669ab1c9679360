// Temporary until meshes exist: the vertices a fake surface object carries.
public sealed class FakeSurfaceOutlineSource : Component
{
    public Vector3[] vertices = Array.Empty<Vector3>();

    public static Vector3[]? Vertices(Transform t) => t.SceneObject.GetComponent<FakeSurfaceOutlineSource>()?.vertices;
}
