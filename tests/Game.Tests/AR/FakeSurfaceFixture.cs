using System.Numerics;
using Engine;

namespace Game.Tests.AR;

static class FakeSurfaceFixture
{
    /// <summary>A unit quad in the object's x-y plane, its vertices in the order the room data uses.</summary>
    public static readonly Vector3[] QuadVertices =
    {
        new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, -0.5f, 0),
    };

    public static void AddQuad(SceneObject o) => o.AddComponent<FakeSurfaceOutlineSource>().vertices = QuadVertices;
}
