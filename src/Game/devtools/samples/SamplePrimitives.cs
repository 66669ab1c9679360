/// <summary>Plain shapes for the sample scenes: a mesh, a lit material and, for the solid ones, a collider.</summary>
public static class SamplePrimitives
{
    public enum Kind { Cube, Sphere, Quad }

    static Material? material;

    public static SceneObject Create(Kind kind, string? name = null)
    {
        var o = new SceneObject(name ?? kind.ToString());
        var mesh = kind switch
        {
            Kind.Cube => Mesh.CreateBox(1f),
            Kind.Sphere => Mesh.CreateSphere(0.5f, 16, 10),
            _ => Mesh.CreateQuad(1f, 1f),
        };
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material ??= new Material(Shader.Find("Standard")) { Name = "Sample", Color = new Color(0.9f, 0.75f, 0.3f, 1f) };
        if (kind == Kind.Cube) o.AddComponent<BoxCollider>();
        else if (kind == Kind.Sphere) o.AddComponent<SphereCollider>();
        return o;
    }
}
