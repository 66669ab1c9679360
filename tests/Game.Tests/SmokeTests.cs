/*
 * Fails when the assembly that holds Engine.Log cannot be loaded.
 */
namespace Game.Tests;

public class BuildTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(typeof(Engine.Log).Assembly);
}
