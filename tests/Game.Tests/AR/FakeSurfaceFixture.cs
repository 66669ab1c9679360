/*
 * Gives an object the fake surface quad ArStackBuilder makes.
 */
using Content.Ar;
using Engine;

namespace Game.Tests.AR;

static class FakeSurfaceFixture
{
    public static void AddQuad(SceneObject o) => o.AddComponent<MeshFilter>().SharedMesh = ArStackBuilder.FakeSurfaceQuad();
}
